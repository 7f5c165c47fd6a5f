using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Game.Shell.UI;

/// <summary>The settings panel of the play screens: the music and effects toggles, pause when away, the
/// player's aids, how to play, rate, the player's name on a server, and done.</summary>
public sealed class SettingsPanel
{
    public SceneObject panel = null!;
    public tickbt tic1 = null!;
    public tickbt tic2 = null!;

    // Canvas positions inside the centred card; the window tests click these.
    public static readonly Vector2 CardSize = new(440, 880);
    public static readonly Vector2 MusicToggleOffset = new(110, -300);
    public static readonly Vector2 EffectsToggleOffset = new(110, -210);
    public static readonly Vector2 AwayToggleOffset = new(110, -120);
    public static readonly Vector2 RateOffset = new(0, 215);
    public static readonly Vector2 DoneOffset = new(0, 305);

    /// <summary>The panel; its RATE shows only where <paramref name="canRate"/> holds for the world.</summary>
    public static SettingsPanel Build(SceneObject parent, GameAssets assets, Action onDone, Action onRate, Action onHowToPlay, Func<World, bool> canRate)
    {
        var (panel, card) = UiKit.Panel(parent, "panelSetting", assets.panelCard, CardSize, new Rgba(0, 0, 0, 0.55f));
        UiKit.CardLabel(card, "title", "SETTINGS", 44, UiKit.Top, new Vector2(0, 60), new Vector2(400, 60));
        UiKit.CardLabel(card, "musicLabel", "MUSIC", 32, UiKit.Centre, new Vector2(-80, MusicToggleOffset.Y), new Vector2(220, 50), align: TextAlign.Left);
        UiKit.CardLabel(card, "soundLabel", "SOUND", 32, UiKit.Centre, new Vector2(-80, EffectsToggleOffset.Y), new Vector2(220, 50), align: TextAlign.Left);

        tickbt Toggle(string name, Vector2 offset, bool music)
        {
            var o = UiKit.Node(name, card, UiKit.Centre, offset, new Vector2(84, 84));
            UiKit.Image(o, assets.toggleOn);
            var t = o.AddComponent(new tickbt { tickImage = assets.toggleOn, unTickImage = assets.toggleOff, isBgSound = music });
            o.AddComponent(new UIButton { onClick = t.tapBt });
            return t;
        }

        var result = new SettingsPanel
        {
            panel = panel,
            tic1 = Toggle("tic1", MusicToggleOffset, music: true),
            tic2 = Toggle("tic2", EffectsToggleOffset, music: false),
        };
        AwayToggle(card, assets);
        AidSettings.Build(card, assets, onHowToPlay);
        var rate = UiKit.Button(card, "rate", assets.buttonNeutral, "RATE", onRate, UiKit.Centre, RateOffset, new Vector2(260, 76), 30);
        rate.sceneObject.AddComponent(new ShownWhen { test = canRate });
        NameSetting.Build(card, assets, rate.sceneObject, canRate);
        UiKit.Button(card, "done", assets.buttonPlay, "DONE", onDone, UiKit.Centre, DoneOffset, new Vector2(260, 80), 32);
        return result;
    }

    private static void AwayToggle(SceneObject card, GameAssets assets)
    {
        UiKit.CardLabel(card, "awayLabel", "PAUSE WHEN AWAY", 25, UiKit.Centre, new Vector2(-60, AwayToggleOffset.Y), new Vector2(260, 50), align: TextAlign.Left);
        var o = UiKit.Node("awayToggle", card, UiKit.Centre, AwayToggleOffset, new Vector2(84, 84));
        UiKit.Image(o, assets.toggleOn);
        var t = o.AddComponent(new AwaySetting { tickImage = assets.toggleOn, unTickImage = assets.toggleOff });
        o.AddComponent(new UIButton { onClick = t.tapBt });
    }
}

/// <summary>Hides its object for good when the test fails as it first comes into a world.</summary>
public sealed class ShownWhen : Behaviour
{
    public Func<World, bool> test = _ => true;

    protected override void OnCreate()
    {
        if (!test(world)) sceneObject.SetActive(false);
    }
}
