using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Shell;
using Twinlink.Game.Shell.UI;
using Twinlink.Game.View;

namespace Twinlink.Game.Play;

/// <summary>The parts both play screens are built from: the world behind the board, the
/// controller's object and templates, the bars, and the settings and quit panels.</summary>
public static class PlayScreenKit
{
    // Canvas positions (540 x 960 reference, y down) shared by both play screens.
    public static readonly Vector2 HomeButton = new(38, 40);
    public static readonly Vector2 SettingsButton = new(502, 40);
    public static readonly Vector2 HintButton = new(80, 910);

    public static readonly Rgba Dim = new(0, 0, 0, 0.6f);
    public static readonly Rgba Gold = Rgba.FromHex(0xFFE08A);
    public static readonly Rgba Accent = Rgba.FromHex(0xE07A12);

    /// <summary>The lasting objects, the board's background and the controller's object with its line.</summary>
    public static (SceneObject controllerObject, LineRenderer line, SpriteRenderer background) Begin(World world, MODE_GAME mode, string controllerName)
    {
        Persistent.Ensure(world);
        Persistent.EnsureMenuController(world, mode);
        var assets = world.Service<GameAssets>()!;
        Persistent.EnsureArt(world, assets);

        var bg = new SceneObject("bgGame") { localPosition = new Vector3(0, 0, 1000) };
        var background = bg.AddComponent(new SpriteRenderer { sprite = assets.spriteBG.FirstOrDefault(), sortingOrder = -10 });
        bg.AddComponent(new FitToCamera());
        world.Add(bg);

        var controllerObject = new SceneObject(controllerName);
        var line = controllerObject.AddComponent(new LineRenderer { width = 0.13f });
        return (controllerObject, line, background);
    }

    /// <summary>The tile and rocket templates a controller copies its views from.</summary>
    public static void Templates(PlayController c, GameAssets assets)
    {
        c.itemTemplate = TileTemplates.Tile("item", null, assets);
        c.itemTemplateFind = TileTemplates.Tile("itemFind", assets.SpriteFind, assets);
        c.itemTemplateTime = TileTemplates.Tile("itemTime", assets.SpriteTime, assets);
        c.rocketTemplate = TileTemplates.Rocket(assets);
    }

    /// <summary>Width of the bar beside the board in a window wider than tall, in canvas units.</summary>
    public const float SideBarWidth = 420;

    /// <summary>The canvas root, the top strip across the whole window, and the centred column the
    /// bars go in; in a wide window the column becomes a bar down the left side, beside the board.</summary>
    public static (SceneObject root, SceneObject column, TwoLayouts layouts) Canvas(string name, GameAssets assets)
    {
        var root = UiKit.Fill(name, null);
        var strip = UiKit.Node("topBar", root, UiKit.Top, new Vector2(0, 66), new Vector2(4000, 136));
        UiKit.Image(strip, assets.topBar);
        var column = UiKit.Column("bars", root);
        var side = UiKit.Fill("sideBar", column);
        UiKit.Image(side, null, new Rgba(0.08f, 0.05f, 0.18f, 0.62f), blocks: false);
        var layouts = root.AddComponent(new TwoLayouts());
        layouts.onlyIn(strip, wide: false).onlyIn(side, wide: true)
            .wide(column, UiKit.TopLeft, Vector2.Zero, Vector2.Zero, new Vector2(SideBarWidth, UICanvas.referenceSize.Y));
        return (root, column, layouts);
    }

    /// <summary>Where the parts both screens share go in a wide window: home and settings at the top
    /// of the side bar, the hint button at its bottom left, the banner over the board.</summary>
    public static void WideCommon(TwoLayouts layouts, SceneObject root, SceneObject column)
    {
        layouts.wide(column.Find("home"), UiKit.TopLeft, new Vector2(50, 50))
            .wide(column.Find("settings"), UiKit.TopLeft, new Vector2(SideBarWidth - 50, 50))
            .wide(root.Find("welComePanel"), UiKit.Centre, new Vector2(SideBarWidth / 2, 0));
        var hint = new Vector2(64, -70);
        layouts.wide(column.Find("hint"), UiKit.BottomLeft, hint)
            .wide(column.Find("findBadge"), UiKit.BottomLeft, hint + new Vector2(32, -32))
            .wide(column.Find("txtFindCount"), UiKit.BottomLeft, hint + new Vector2(32, -33));
    }

    /// <summary>The whole seconds left, beside the bar they drain.</summary>
    public static UILabel SecondsLabel(SceneObject column, Vector2 at) =>
        UiKit.Label(column, "txtSecondsLeft", "0", 28, UiKit.TopLeft, at, new Vector2(70, 40), Rgba.White);

    public static UIButton IconButton(SceneObject parent, string name, Sprite sprite, Vector2 at, Action onClick, float size = 64) =>
        UiKit.Button(parent, name, sprite, null, onClick, UiKit.TopLeft, at, new Vector2(size, size));

    /// <summary>A point of the bottom bar, kept at the same distance from the bottom edge in any window.</summary>
    public static Vector2 FromBottom(Vector2 at) => new(at.X, at.Y - UICanvas.referenceSize.Y);

    public static UIButton BottomButton(SceneObject parent, string name, Sprite sprite, Vector2 at, Action onClick) =>
        UiKit.Button(parent, name, sprite, null, onClick, UiKit.BottomLeft, FromBottom(at), new Vector2(76, 76));

    /// <summary>Home and settings at the ends of the top bar.</summary>
    public static void TopButtons(SceneObject column, GameAssets assets, Func<PlayController?> controller)
    {
        IconButton(column, "home", assets.iconHome, HomeButton, () => controller()?.backTap(), 60);
        IconButton(column, "settings", assets.iconSettings, SettingsButton, () => controller()?.tapSetting(), 60);
    }

    /// <summary>The hint button with its count badge, whose "BONUS" trigger pops it.</summary>
    public static void HintButtonWithCount(SceneObject column, GameAssets assets, PlayController c, Func<PlayController?> controller)
    {
        BottomButton(column, "hint", assets.iconHint, HintButton, () => controller()?.clipSuggest());
        var badge = UiKit.Node("findBadge", column, UiKit.BottomLeft, FromBottom(HintButton + new Vector2(32, -32)), new Vector2(40, 40));
        UiKit.Image(badge, assets.counterBadge, blocks: false);
        var count = UiKit.Label(column, "txtFindCount", "0", 24, UiKit.BottomLeft, FromBottom(HintButton + new Vector2(32, -33)), new Vector2(40, 36), Rgba.White);
        var animator = count.sceneObject.AddComponent(new UIAnimator());
        animator.Define("BONUS", o => UiKit.Pop(o, 0.35));
        c.txtFindCount = count;
        c.findCountAnimator = animator;
    }

    /// <summary>The level or wave banner in the middle of the screen.</summary>
    public static UILabel Banner(SceneObject root, GameAssets assets, PlayController c, float fontSize = 56)
    {
        var (welcome, label) = Shell.UI.Banner.Build(root, assets, new Vector2(270, 470));
        label.fontSize = fontSize;
        c.welComePanel = welcome;
        return label;
    }

    public static void Settings(SceneObject root, GameAssets assets, PlayController c, Func<PlayController?> controller)
    {
        var settings = SettingsPanel.Build(root, assets, () => controller()?.tapDoneSetting(), () => controller()?.tapRate(), () =>
        {
            // Closed as its done button would, then the rule card on the board in play.
            if (controller() is not { } c) return;
            c.tapDoneSetting();
            c.sceneObject.GetComponent<Teach.HowToPlay>()?.begin(fromSettings: true);
        }, MenuController.canRate);
        c.panelSetting = settings.panel;
        c.tic1 = settings.tic1;
        c.tic2 = settings.tic2;
    }

    /// <summary>REPLAY, the run just played, under the card of a panel that ends a level or a run, where the
    /// host can show a run. It stays out of the focus ring, so a run recorded here plays back the
    /// same without it; W is its key.</summary>
    public static void WatchRunButton(World world, SceneObject card, GameAssets assets, Func<PlayController?> controller)
    {
        if (world.Service<Runs.RunLibrary>() is not { canWatch: true }) return;
        var button = UiKit.Button(card, "watchRun", assets.buttonNeutral, "REPLAY", () => controller()?.watchLastRun(),
            UiKit.Bottom, new Vector2(0, 46), new Vector2(300, 52), 26);
        button.takesFocus = false;
    }

    /// <summary>Esc's question during play: back to the menu with the game kept, quit the game
    /// altogether, or play on.</summary>
    public static void QuitPanel(SceneObject root, GameAssets assets, PlayController c, Func<PlayController?> controller, string note)
    {
        var (panel, card) = UiKit.Panel(root, "panelQuit", assets.panelCard, new Vector2(460, 400), Dim);
        UiKit.CardLabel(card, "title", "LEAVE THE GAME?", 44, UiKit.Top, new Vector2(0, 70), new Vector2(420, 60));
        UiKit.CardLabel(card, "note", note, 26, UiKit.Top, new Vector2(0, 128), new Vector2(420, 34), Accent);
        UiKit.Button(card, "quitMenu", assets.buttonNeutral, "MENU", () => controller()?.tapQuit_Menu(), UiKit.Bottom, new Vector2(-105, -165), new Vector2(190, 76), 30);
        UiKit.Button(card, "quitOk", assets.buttonDanger, "QUIT TWINLINK", () => controller()?.tapQuit_Ok(), UiKit.Bottom, new Vector2(105, -165), new Vector2(200, 76), 22);
        UiKit.Button(card, "quitCancel", assets.buttonPlay, "PLAY ON", () => controller()?.tapQuit_Cancel(), UiKit.Bottom, new Vector2(0, -70), new Vector2(300, 80), 32);
        c.panelQuit = panel;
    }

    /// <summary>Adds the UI to the world, then the controller, which finds every widget it points at
    /// already there; in a demo run, then the player and the invariant checker.</summary>
    public static void Finish(World world, SceneObject root, SceneObject controllerObject, PlayController c)
    {
        var (howToPanel, howToCaption) = Teach.HowToPlayPanel.Build(root, world.Service<GameAssets>()!,
            () => c.sceneObject.GetComponent<Teach.HowToPlay>()?.tapShowMe(), () => c.sceneObject.GetComponent<Teach.HowToPlay>()?.tapSkip());
        var (mechanicPanel, mechanicPage) = Teach.MechanicCards.BuildPanel(root, world.Service<GameAssets>()!,
            () => c.sceneObject.GetComponent<Teach.MechanicCards>()?.tapGotIt());
        PausedSign.Build(root);
        world.Add(root);
        controllerObject.AddComponent(c);
        controllerObject.AddComponent(new Teach.HowToPlay { panel = howToPanel, caption = howToCaption });
        controllerObject.AddComponent(new Teach.MechanicCards { panel = mechanicPanel, page = mechanicPage });
        world.Add(controllerObject);
        var keys = Keyboard.BoardCursor.Make();
        keys.AddComponent(new BoardInView());
        world.Add(keys);
        if (world.Service<BootOptions>() is { demo: true })
        {
            var demo = new SceneObject("Demo");
            demo.AddComponent(new InvariantChecker());
            demo.AddComponent(new DemoPlayer());
            world.Add(demo);
        }
    }
}
