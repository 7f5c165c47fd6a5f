/*
 * Puts two on/off rows and a button on a settings card. Each row gives its toggle two functions,
 * one that reads an aid and one that flips it, both run on the world's PlayerAids. The toggle
 * therefore keeps no on/off state of its own: a tap flips the shared value, and the picture is
 * then read back from it.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.View;

namespace Twinlink.Game.Kit;

/// <summary>The settings panel's rows for the player's aids (high contrast, reduced motion) and its
/// "How to play" button. A toggle takes effect at once; the panel's done button stores it.</summary>
public static class AidSettings
{
    /// <summary>
    /// The two toggles sit 85 apart (-30 to 55) and are 84 high, so a smaller step would make them
    /// overlap.
    /// </summary>
    public static readonly Vector2 ContrastToggleOffset = new(110, -30);
    public static readonly Vector2 MotionToggleOffset = new(110, 55);
    public static readonly Vector2 HowToPlayOffset = new(0, 135);

    public static void Build(SceneObject card, GameAssets assets, Action onHowToPlay)
    {
        Row(card, assets, "contrast", "HIGH CONTRAST", ContrastToggleOffset, a => a.highContrast, a => a.highContrast = !a.highContrast);
        Row(card, assets, "motion", "REDUCED MOTION", MotionToggleOffset, a => a.reducedMotion, a => a.reducedMotion = !a.reducedMotion);
        UiKit.Button(card, "howToPlay", assets.buttonNeutral, "HOW TO PLAY", onHowToPlay, UiKit.Centre, HowToPlayOffset, new Vector2(300, 76), 30);
    }

    private static void Row(SceneObject card, GameAssets assets, string name, string caption, Vector2 at, Func<PlayerAids, bool> get, Action<PlayerAids> flip)
    {
        // Only the row's Y reaches the caption; its X stays at -60, so changing an offset's X
        // moves the toggle alone.
        UiKit.CardLabel(card, name + "Label", caption, 28, UiKit.Centre, new Vector2(-60, at.Y), new Vector2(260, 50), align: TextAlign.Left);
        var o = UiKit.Node(name + "Toggle", card, UiKit.Centre, at, new Vector2(84, 84));
        // The off picture is only a start value; the toggle's first run replaces it with the aid's
        // real state.
        var image = UiKit.Image(o, assets.toggleOff);
        var toggle = o.AddComponent(new AidToggle { image = image, onImage = assets.toggleOn, offImage = assets.toggleOff, get = get, flip = flip });
        o.AddComponent(new UIButton { onClick = toggle.tap });
    }
}

/// <summary>One aid's on/off button.</summary>
public sealed class AidToggle : Behaviour
{
    public UIImage? image;
    public Sprite? onImage;
    public Sprite? offImage;
    public Func<PlayerAids, bool> get = _ => false;
    public Action<PlayerAids> flip = _ => { };

    protected override void OnFirstRun() { show(); }

    public void tap()
    {
        // The flip must come first, since show reads the value back.
        flip(PlayerAids.Of(world));
        show();
        // The board takes the new look at once.
        PlayerAids.Of(world).Changed();
    }

    private void show()
    {
        if (image != null) image.sprite = get(PlayerAids.Of(world)) ? onImage : offImage;
    }
}
