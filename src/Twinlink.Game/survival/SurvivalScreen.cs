/*
 * Builds the survival play screen and wires it to a new GameControllerSurvival. Build starts with
 * PlayScreenKit.Begin, creates the widgets and stores those that change in the controller's
 * fields, then passes the filled controller to PlayScreenKit.Finish as its last step. No state is
 * kept here: the buttons look up GameControllerSurvival.Instance when tapped, so a tap with no
 * instance does nothing. Widgets get their tall-canvas places first, and their wide-canvas places
 * are registered afterwards through layouts.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Play;
using Twinlink.Game.Shell;
using Twinlink.Game.Shell.UI;
using Twinlink.Game.View;

namespace Twinlink.Game.Survival;

/// <summary>Screen 2: the survival play screen: the survived time, the pool bar, the wave banner,
/// the game-over panel with the waves cleared.</summary>
public static class SurvivalScreen
{
    // Canvas positions (540 x 960 reference, y down); tests and the window tests press these.
    public static readonly Vector2 SettingsButton = PlayScreenKit.SettingsButton;
    /// <summary>
    /// This place and BackButton hold for the tall canvas only; the wide layout in Build puts the
    /// buttons at x 214 and 364, 70 above the bottom edge.
    /// </summary>
    public static readonly Vector2 LeaderboardButton = new(270, 910);
    public static readonly Vector2 BackButton = new(460, 910);

    /// <summary>
    /// Passed on as a method, not a value, so Instance is read when the callback runs and not while
    /// Build is still filling the controller.
    /// </summary>
    private static PlayController? Controller() => GameControllerSurvival.Instance;

    /// <summary>
    /// Needs GameAssets registered as a service and an object named bgGame in the world once Begin
    /// has run, as First throws without one. With fewer than three backgrounds, ElementAtOrDefault
    /// gives null and bgGame is left without a sprite.
    /// </summary>
    public static void Build(World world)
    {
        var (controllerObject, line, _) = PlayScreenKit.Begin(world, MODE_GAME.MODE_SURVIVAL, "GameControllerSurvival");
        var assets = world.Service<GameAssets>()!;
        var c = new GameControllerSurvival { lineR = line };
        PlayScreenKit.Templates(c, assets);
        // The survival board keeps one background for the whole run.
        world.allObjects.First(o => o.name == "bgGame").GetComponent<SpriteRenderer>()!.sprite = assets.spriteBG.ElementAtOrDefault(2);

        var (root, bars, layouts) = PlayScreenKit.Canvas("SurvivalCanvas", assets);
        PlayScreenKit.TopButtons(bars, assets, Controller);
        c.txtTime = UiKit.Label(bars, "txtTime", "00h:00m:00s", 32, UiKit.TopLeft, new Vector2(270, 40), new Vector2(300, 40), PlayScreenKit.Gold);
        var clock = UiKit.Node("timeIcon", bars, UiKit.TopLeft, new Vector2(40, 100), new Vector2(40, 40));
        UiKit.Image(clock, assets.SpriteTime, blocks: false);
        c.sliderGame = PoolBar(bars, assets);
        c.txtSecondsLeft = PlayScreenKit.SecondsLabel(bars, new Vector2(494, 100));

        PlayScreenKit.HintButtonWithCount(bars, assets, c, Controller);
        PlayScreenKit.BottomButton(bars, "leaderboard", assets.iconLeaderboard, LeaderboardButton, () => GameControllerSurvival.Instance?.tapHS());
        PlayScreenKit.BottomButton(bars, "back", assets.iconBack, BackButton, () => GameControllerSurvival.Instance?.tapBack());

        c.textWel = PlayScreenKit.Banner(root, assets, c, fontSize: 26);
        c.textWel.text = "New Wave Is Coming. Be Faster.";
        PlayScreenKit.WideCommon(layouts, root, bars);
        // With the left middle as reference point, the bar runs from x 90 to 90 + 226 = 316, and
        // the seconds start 10 further on, at 326.
        var left = new Vector2(0, 0.5f);
        // The two Find calls below rely on the node names given to BottomButton above, so a rename
        // must be made in both places.
        layouts.wide(c.txtTime, UiKit.TopLeft, new Vector2(36, 140), left, new Vector2(348, 44), TextAlign.Left)
            .wide(clock, UiKit.TopLeft, new Vector2(56, 205))
            .wide(c.sliderGame, UiKit.TopLeft, new Vector2(90, 205), left, new Vector2(226, 30))
            .wide(c.txtSecondsLeft, UiKit.TopLeft, new Vector2(326, 205), left, new Vector2(70, 40), TextAlign.Left)
            .wide(bars.Find("leaderboard"), UiKit.BottomLeft, new Vector2(214, -70))
            .wide(bars.Find("back"), UiKit.BottomLeft, new Vector2(364, -70));
        GameOverPanel(world, root, assets, c);
        PlayScreenKit.Settings(root, assets, c, Controller);
        PlayScreenKit.QuitPanel(root, assets, c, Controller, "Your run is saved");
        PlayScreenKit.Finish(world, root, controllerObject, c);
    }

    /// <summary>The pool bar fills as the pool drains: red, the colour of time running out.</summary>
    private static UISlider PoolBar(SceneObject bars, GameAssets assets)
    {
        var o = UiKit.Node("sliderGame", bars, UiKit.TopLeft, new Vector2(275, 100), new Vector2(350, 30));
        // The bar shows time used up, so 0 is right for a full pool. An empty spriteSliderList
        // gives a null fill sprite instead of an exception.
        return o.AddComponent(new UISlider { background = assets.sliderBackground, fillSprite = assets.spriteSliderList.FirstOrDefault(), value = 0 });
    }

    private static void GameOverPanel(World world, SceneObject root, GameAssets assets, GameControllerSurvival c)
    {
        var (panel, card) = UiKit.Panel(root, "panelGameOver", assets.panelCard, new Vector2(460, 560), PlayScreenKit.Dim);
        UiKit.CardLabel(card, "title", "TIME UP", 56, UiKit.Top, new Vector2(0, 64), new Vector2(420, 70), Rgba.FromHex(0xD8453A));
        UiKit.CardLabel(card, "survivedCaption", "SURVIVED", 28, UiKit.Top, new Vector2(0, 150), new Vector2(400, 36));
        c.txtTime2 = UiKit.CardLabel(card, "txtTime2", "00h:00m:00s", 44, UiKit.Top, new Vector2(0, 200), new Vector2(400, 56), PlayScreenKit.Accent);
        // Caption and count share one row: 260 wide around -70 covers -200 to 60, and 100 wide
        // around 150 covers 100 to 200.
        UiKit.CardLabel(card, "waveCaption", "WAVES CLEARED", 28, UiKit.Top, new Vector2(-70, 275), new Vector2(260, 36), align: TextAlign.Left);
        c.txtWave = UiKit.CardLabel(card, "txtWave", "0", 36, UiKit.Top, new Vector2(150, 275), new Vector2(100, 40), PlayScreenKit.Accent, TextAlign.Right);
        UiKit.Button(card, "restart", assets.buttonPlay, "PLAY AGAIN", () => GameControllerSurvival.Instance?.clickReset(), UiKit.Bottom, new Vector2(0, -170), new Vector2(300, 88), 34);
        UiKit.Button(card, "leaderboardFromGameOver", assets.buttonNeutral, "SCORES", () => GameControllerSurvival.Instance?.tapHSFromGO(), UiKit.Bottom, new Vector2(-105, -70), new Vector2(190, 76), 28);
        UiKit.Button(card, "homeFromGameOver", assets.buttonSurvival, "MENU", () => GameControllerSurvival.Instance?.backTapFromGO(), UiKit.Bottom, new Vector2(105, -70), new Vector2(190, 76), 28);
        PlayScreenKit.WatchRunButton(world, card, assets, Controller);
        c.panelGameOver = panel;
    }
}
