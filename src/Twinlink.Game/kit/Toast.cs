using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Game.Kit;

/// <summary>A short line near the bottom of the window that goes by itself: for what the game could
/// not do and the player should know, without a panel to close.</summary>
public sealed class Toast : Behaviour
{
    public const double Seconds = 2.5;

    private double shownAt;

    public static void Show(World world, string text)
    {
        foreach (var old in world.FindAll<Toast>()) world.DestroyNow(old.sceneObject);
        var root = UiKit.Node("toast", null, UiKit.Bottom, new Vector2(0, -170), new Vector2(500, 64));
        UiKit.Image(root, null, new Rgba(0.08f, 0.05f, 0.16f, 0.88f), blocks: false);
        UiKit.Label(root, "text", text, 21, UiKit.Centre, Vector2.Zero, new Vector2(480, 56));
        root.AddComponent(new Toast());
        world.Add(root);
    }

    protected override void OnCreate() { shownAt = world.clock.unscaledTime; }

    protected override void OnFrame()
    {
        if (world.clock.unscaledTime - shownAt >= Seconds) world.Destroy(sceneObject);
    }
}
