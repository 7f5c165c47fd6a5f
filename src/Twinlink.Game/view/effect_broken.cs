using Twinlink.Engine;

namespace Twinlink.Game.View;

/// <summary>One break effect of a tile: a particle burst in the tile's colour that outlives the tile by a moment.</summary>
public sealed class effect_broken : Behaviour
{
    public ParticleEmitter? par;
    public ParticleEmitter? mainModule;

    protected override void OnCreate()
    {
        par = sceneObject.GetComponent<ParticleEmitter>();
        mainModule = par;
        par?.Stop();
    }

    public void startEffect(Rgba startC)
    {
        if (mainModule != null) mainModule.startColor = startC;
        // The tile goes away in a moment; the burst plays on by itself.
        sceneObject.SetParent(null, keepWorldPosition: true);
        if (!Kit.PlayerAids.Of(world).reducedMotion) par?.Play();
        world.Destroy(sceneObject, 1.0);
    }
}
