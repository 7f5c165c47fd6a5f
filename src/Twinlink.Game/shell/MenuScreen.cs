using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Shell.UI;

namespace Twinlink.Game.Shell;

/// <summary>Screen 0: the title, the daily card, the two modes and the store page.</summary>
public static class MenuScreen
{
    // Canvas positions (540 x 960 reference, y down); the window tests click these.
    public static readonly Vector2 NormalButtonCentre = new(270, 560);
    public static readonly Vector2 SurvivalButtonCentre = new(270, 680);
    public static readonly Vector2 WatchButtonCentre = new(270, 762);
    public static readonly Vector2 RateButtonCentre = new(270, 840);
    public static readonly Vector2 ModeButtonSize = new(360, 96);

    public static void Build(World world)
    {
        Persistent.Ensure(world);
        var assets = world.Service<GameAssets>()!;

        var menuObject = new SceneObject("MenuController");
        menuObject.AddComponent(new MenuController());
        world.Add(menuObject);

        var root = UiKit.Fill("MenuCanvas", null);
        UiKit.Image(root, assets.menuBackground, blocks: false);

        // The menu's column keeps its shape in any window; the background fills the window.
        var column = UiKit.Column("column", root);
        var title = UiKit.Node("title", column, UiKit.Top, new Vector2(0, 250), new Vector2(470, 230));
        UiKit.Image(title, assets.titlePlate, blocks: false);
        UiKit.Label(title, "name", "Twinlink", 92, UiKit.Centre, new Vector2(0, -12), new Vector2(460, 120), Rgba.FromHex(0xFFF6E0));
        UiKit.Label(title, "tagline", "join the twins", 28, UiKit.Centre, new Vector2(0, 62), new Vector2(460, 40), Rgba.FromHex(0xFFE3A8));

        static MenuController? Menu() => MenuController.Instance;
        Daily.DailyCard.Build(world, column, assets, MenuController.dailyDayOf(world), () => Menu()?.tapPlayDAILY());
        UiKit.Button(column, "Normal", assets.buttonPlay, "NORMAL", () => Menu()?.tapPlayNORMAL(),
            UiKit.TopLeft, NormalButtonCentre, ModeButtonSize, 38);
        UiKit.Button(column, "Survival", assets.buttonSurvival, "SURVIVAL", () => Menu()?.tapPlaySURVIVAL(),
            UiKit.TopLeft, SurvivalButtonCentre, ModeButtonSize, 38);
        if (world.Service<Runs.RunLibrary>() is { canWatch: true, lastRun: not null } runs)
            UiKit.Button(column, "WatchLastRun", assets.buttonNeutral, "Watch the last run", runs.WatchLastRun,
                UiKit.TopLeft, WatchButtonCentre, new Vector2(300, 52), 26);
        UiKit.Button(column, "Rate", assets.iconRate, null, () => Menu()?.tapRate(),
            UiKit.TopLeft, RateButtonCentre, new Vector2(96, 96));
        UiKit.Label(column, "rateCaption", "RATE", 22, UiKit.TopLeft, RateButtonCentre + new Vector2(0, 66), new Vector2(200, 30));

        var (quit, card) = UiKit.Panel(root, "panelQuit", assets.panelCard, new Vector2(440, 300), new Rgba(0, 0, 0, 0.6f));
        UiKit.CardLabel(card, "title", "QUIT TWINLINK?", 44, UiKit.Top, new Vector2(0, 80), new Vector2(400, 60));
        UiKit.Button(card, "quitOk", assets.buttonDanger, "QUIT", () => Menu()?.tapQuit_Ok(), UiKit.Bottom, new Vector2(-100, -70), new Vector2(170, 80), 32);
        UiKit.Button(card, "quitCancel", assets.buttonPlay, "STAY", () => Menu()?.tapQuit_Cancel(), UiKit.Bottom, new Vector2(100, -70), new Vector2(170, 80), 32);

        world.Add(root);
        if (Menu() is { } menu) menu.panelQuit = quit;
    }
}
