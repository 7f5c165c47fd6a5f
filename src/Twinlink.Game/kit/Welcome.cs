using Twinlink.Engine;

namespace Twinlink.Game.Kit;

/// <summary>The banner that announces a level or a wave. Making it active plays its animation,
/// whose end switches it off again.</summary>
public sealed class Welcome : Behaviour
{
    public void startAnimationWel() { sceneObject.SetActive(true); }

    public void endAnimationWel() { sceneObject.SetActive(false); }
}
