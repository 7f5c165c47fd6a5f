using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Game.Shell.UI;

/// <summary>"PAUSED" over the screen while the game stands still because its window is away (behind
/// another, minimised): the player coming back sees why nothing moved. A platform screen in front
/// (a leaderboard, the video) stops the game too, but says so itself.</summary>
public sealed class PausedSign : Behaviour
{
    public SceneObject? sign;

    public static void Build(SceneObject root)
    {
        var o = UiKit.Fill("pausedSign", root);
        UiKit.Image(o, null, new Rgba(0.04f, 0.02f, 0.1f, 0.55f), blocks: false);
        var plate = UiKit.Node("plate", o, UiKit.Centre, Vector2.Zero, new Vector2(360, 130));
        UiKit.Image(plate, null, new Rgba(0.12f, 0.08f, 0.26f, 0.92f), blocks: false);
        UiKit.Label(plate, "pausedText", "PAUSED", 60, UiKit.Centre, new Vector2(0, -14), new Vector2(340, 70), Rgba.FromHex(0xFFF3C4));
        UiKit.Label(plate, "pausedNote", "Back to the window to go on", 22, UiKit.Centre, new Vector2(0, 38), new Vector2(340, 30));
        o.SetActive(false);
        root.AddComponent(new PausedSign { sign = o });
    }

    protected override void OnAppPause(bool paused)
    {
        sign?.SetActive(paused && !world.appActive && world.pausesWhenAway);
    }
}
