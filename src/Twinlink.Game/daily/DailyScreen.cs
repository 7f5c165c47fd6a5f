using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Game.Shell;
using Twinlink.Game.Shell.UI;

namespace Twinlink.Game.Daily;

/// <summary>Screen 3: the normal play screen around the daily controller, without lives and shop,
/// with the day in the top bar and an end panel that gives the day's result and offers practice.</summary>
public static class DailyScreen
{
    // Canvas positions (540 x 960 reference, y down); tests and the window tests press these.
    public static readonly Vector2 PracticeButton = new(270, 800);

    /// <summary>What a game without lives or shop has no use for.</summary>
    private static readonly string[] Unused = { "lifeIcon", "textLifeTopBar", "shop", "shopFromLevelUp", "lifeCaption", "textLifeGameOVer" };

    public static void Build(World world)
    {
        var day = MenuController.dailyDayOf(world);
        var c = new DailyController(day) { restartScreen = () => world.LoadScreen(TwinlinkGame.SCREEN_DAILY) };
        var root = NormalScreen.Build(world, c, MODE_GAME.MODE_DAILY, "DailyController");
        var assets = world.Service<GameAssets>()!;
        foreach (var o in root.SelfAndDescendants().Where(o => Unused.Contains(o.name)).ToList()) o.SetActive(false);

        var bars = root.Find("bars")!;
        // The day where the lives were; the bar beside it leaves room for its month and day only.
        c.txtDay = UiKit.Label(bars, "txtDay", day[5..], 24, UiKit.TopLeft, new Vector2(66, 100), new Vector2(100, 40), PlayScreenKit.Gold);
        // A practice attempt says so where the shop was.
        c.txtPractice = UiKit.Label(bars, "txtPractice", "PRACTICE", 26, UiKit.BottomLeft, PlayScreenKit.FromBottom(NormalScreen.ShopButton), new Vector2(160, 40), PlayScreenKit.Gold);
        c.txtPractice.sceneObject.SetActive(false);
        // Beside the board in a wide window: the day where the lives were, practice over the buttons.
        root.GetComponent<TwoLayouts>()!
            .wide(c.txtDay, UiKit.TopLeft, new Vector2(36, 255), new Vector2(0, 0.5f), new Vector2(200, 40), TextAlign.Left)
            .wide(c.txtPractice, UiKit.BottomLeft, new Vector2(200, -140), size: new Vector2(300, 40));

        // The time-up panel's card ends the day instead: its result and a practice go.
        var card = c.bgGameOver!.Parent!;
        c.txtEndTitle = card.Find("title")?.GetComponent<UILabel>();
        var end = UiKit.Fill("dailyEnd", card);
        c.txtResult = UiKit.CardLabel(end, "txtResult", "", 26, UiKit.Top, new Vector2(0, 290), new Vector2(430, 36), PlayScreenKit.Accent);
        UiKit.CardLabel(end, "practiceCaption", "Later attempts are practice", 24, UiKit.Top, new Vector2(0, 340), new Vector2(430, 34));
        UiKit.Button(end, "practice", assets.buttonPlay, "PRACTICE", () => (GameController.Instance as DailyController)?.tapPractice(),
            UiKit.Bottom, new Vector2(0, -80), new Vector2(260, 88), 34);
        end.SetActive(false);
        c.dailyEnd = end;
    }
}
