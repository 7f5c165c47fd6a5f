/*
 * Assembles the menu: a fixed layout of buttons and panels, driven by a MenuController created
 * here. Build adds the controller to the world first, then builds the canvas under one root, adds
 * that root, and last hands the panels and sound toggles to the controller. Taps go through the
 * controller, which shows and hides those panels, apart from REPLAY, which goes straight to the
 * run library.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Shell.UI;

namespace Twinlink.Game.Shell;

/// <summary>Screen 0: the title, the daily card, the two modes and the store page.</summary>
public static class MenuScreen
{
    // Canvas positions (540 x 960 reference, y down); the window tests click these. The daily
    // card sits in the gap under the two modes.
    public static readonly Vector2 NormalButtonCentre = new(270, 400);
    /// <summary>
    /// Mode buttons are 96 tall, so NORMAL spans 352 to 448 and SURVIVAL 462 to 558; the small
    /// buttons start at 684, which leaves 126 units for the daily card.
    /// </summary>
    public static readonly Vector2 SurvivalButtonCentre = new(270, 510);
    public static readonly Vector2 LeaderboardsButtonCentre = new(157, 720);
    public static readonly Vector2 HowToPlayButtonCentre = new(383, 720);
    public static readonly Vector2 SettingsButtonCentre = new(157, 805);
    public static readonly Vector2 QuitButtonCentre = new(383, 805);
    /// <summary>
    /// REPLAY and RATE are conditional, so they share the last row and their absence leaves no hole
    /// higher up; the row ends at 890 + 36 = 926 of 960.
    /// </summary>
    public static readonly Vector2 ReplayButtonCentre = new(157, 890);
    public static readonly Vector2 RateButtonCentre = new(383, 890);
    public static readonly Vector2 ModeButtonSize = new(360, 96);
    public static readonly Vector2 SmallButtonSize = new(216, 72);

    public static void Build(World world)
    {
        Persistent.Ensure(world);
        // GameAssets must already be registered as a service, since the uses below read it without
        // a null check.
        var assets = world.Service<GameAssets>()!;

        var menuObject = new SceneObject("MenuController");
        var menuController = menuObject.AddComponent(new MenuController());
        world.Add(menuObject);

        var root = UiKit.Fill("MenuCanvas", null);
        UiKit.Image(root, assets.menuBackground, blocks: false);

        // The menu's column keeps its shape in any window; the background fills the window.
        var column = UiKit.Column("column", root);
        var title = UiKit.Node("title", column, UiKit.Top, new Vector2(0, 190), new Vector2(470, 230));
        UiKit.Image(title, assets.titlePlate, blocks: false);
        UiKit.Label(title, "name", "Twinlink", 92, UiKit.Centre, new Vector2(0, -12), new Vector2(460, 120), Rgba.FromHex(0xFFF6E0));
        UiKit.Label(title, "tagline", "join the twins", 28, UiKit.Centre, new Vector2(0, 62), new Vector2(460, 40), Rgba.FromHex(0xFFE3A8));

        // Looked up at each tap rather than captured, so a tap goes to whichever controller holds
        // Instance then, and does nothing when there is none.
        static MenuController? Menu() => MenuController.Instance;
        UiKit.Button(column, "Normal", assets.buttonPlay, "NORMAL", () => Menu()?.tapPlayNORMAL(),
            UiKit.TopLeft, NormalButtonCentre, ModeButtonSize, 38);
        UiKit.Button(column, "Survival", assets.buttonSurvival, "SURVIVAL", () => Menu()?.tapPlaySURVIVAL(),
            UiKit.TopLeft, SurvivalButtonCentre, ModeButtonSize, 38);
        Daily.DailyCard.Build(world, column, assets, MenuController.dailyDayOf(world), () => Menu()?.tapPlayDAILY());
        void Small(string name, string caption, Vector2 at, Action onClick) =>
            UiKit.Button(column, name, assets.buttonNeutral, caption, onClick, UiKit.TopLeft, at, SmallButtonSize, 24);
        Small("Leaderboards", "LEADERBOARDS", LeaderboardsButtonCentre, () => Menu()?.tapLeaderboards());
        Small("HowToPlay", "HOW TO PLAY", HowToPlayButtonCentre, () => Menu()?.tapHowToPlay());
        Small("Settings", "SETTINGS", SettingsButtonCentre, () => Menu()?.tapSetting());
        Small("Quit", "QUIT", QuitButtonCentre, () => Menu()?.tapQuit());
        // REPLAY, not a word the rewarded video's WATCH could be taken for.
        if (world.Service<Runs.RunLibrary>() is { canWatch: true, lastRun: not null } runs)
            Small("Replay", "REPLAY", ReplayButtonCentre, runs.WatchLastRun);
        // Only where something here can open the store page.
        if (MenuController.canRate(world))
            Small("Rate", "RATE", RateButtonCentre, () => Menu()?.tapRate());

        // quit is the whole panel, which the controller switches on and off; card is the surface
        // its label and buttons sit on.
        var (quit, card) = UiKit.Panel(root, "panelQuit", assets.panelCard, new Vector2(440, 300), new Rgba(0, 0, 0, 0.6f));
        UiKit.CardLabel(card, "title", "QUIT TWINLINK?", 44, UiKit.Top, new Vector2(0, 80), new Vector2(400, 60));
        UiKit.Button(card, "quitOk", assets.buttonDanger, "QUIT", () => Menu()?.tapQuit_Ok(), UiKit.Bottom, new Vector2(-100, -70), new Vector2(170, 80), 32);
        UiKit.Button(card, "quitCancel", assets.buttonPlay, "STAY", () => Menu()?.tapQuit_Cancel(), UiKit.Bottom, new Vector2(100, -70), new Vector2(170, 80), 32);

        var settings = SettingsPanel.Build(root, assets, () => Menu()?.tapDoneSetting(), () => Menu()?.tapRate(), () =>
        {
            // Settings must close first: tapHowToPlay returns at once while a menu panel is up, so
            // in the other order the rule card would not open.
            Menu()?.tapDoneSetting();
            Menu()?.tapHowToPlay();
        }, MenuController.canRate);
        var howTo = Teach.HowToPlayPanel.Reference(root, assets, () => Menu()?.closeHowToPlay());

        world.Add(root);
        // The controller's tap methods skip a panel that is still null, so without these lines
        // QUIT, SETTINGS and HOW TO PLAY would click but show nothing.
        menuController.panelQuit = quit;
        menuController.panelSetting = settings.panel;
        menuController.tic1 = settings.tic1;
        menuController.tic2 = settings.tic2;
        menuController.panelHowToPlay = howTo;
    }
}
