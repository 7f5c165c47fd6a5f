/*
 * Builds the normal play screen as a tree of scene objects and fills the controller's fields with
 * the labels, panels and components it later drives. The short Build supplies a plain
 * GameController; the longer one takes the controller, mode and name from its caller. The bars
 * come first, then Wide, which finds their nodes by name, then the panels, and
 * PlayScreenKit.Finish receives the finished controller. Many buttons look up
 * GameController.Instance at the moment of the tap, while the level-end and shop buttons are bound
 * to the component built beside them.
 */
using System.Collections;
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Play;
using Twinlink.Game.Shell;
using Twinlink.Game.Shell.UI;
using Twinlink.Game.View;

namespace Twinlink.Game.Normal;

/// <summary>Screen 1: the normal play screen, its board templates, top and bottom bars and panels.</summary>
public static class NormalScreen
{
    // Canvas positions (540 x 960 reference, y down); tests and the window tests press these.
    public static readonly Vector2 HomeButton = PlayScreenKit.HomeButton;
    public static readonly Vector2 SettingsButton = PlayScreenKit.SettingsButton;
    public static readonly Vector2 HintButton = PlayScreenKit.HintButton;
    /// <summary>
    /// BottomBar places its three buttons by these. Wide gives the same nodes places of their own,
    /// so the values do not describe the side bar.
    /// </summary>
    public static readonly Vector2 ShopButton = new(205, 910);
    public static readonly Vector2 LeaderboardButton = new(335, 910);
    public static readonly Vector2 BackButton = new(460, 910);

    private static readonly Rgba Dim = PlayScreenKit.Dim;
    private static readonly Rgba Gold = PlayScreenKit.Gold;
    private static readonly Rgba Accent = PlayScreenKit.Accent;

    /// <summary>
    /// Handed to PlayScreenKit as a method, so the instance is looked up at the call. It yields
    /// null before a controller has claimed Instance in OnCreate and after it has been released.
    /// </summary>
    private static PlayController? Controller() => GameController.Instance;

    public static void Build(World world) { Build(world, new GameController(), MODE_GAME.MODE_NORMAL, "GameController"); }

    /// <summary>The screen of a game on the normal rules, around <paramref name="c"/>; returns the canvas
    /// root, for a mode on the same rules to take away what it does without.</summary>
    public static SceneObject Build(World world, GameController c, MODE_GAME mode, string controllerName)
    {
        var (controllerObject, line, background) = PlayScreenKit.Begin(world, mode, controllerName);
        // The service has to be registered before the screen is built: the exclamation mark checks
        // nothing, and a missing one would throw at the first sprite read below.
        var assets = world.Service<GameAssets>()!;
        c.bgGame = background;
        c.lineR = line;
        c.spriteSliderList = assets.spriteSliderList;
        c.onStar = assets.starOn;
        c.offStar = assets.starOff;
        PlayScreenKit.Templates(c, assets);

        var (root, bars, layouts) = PlayScreenKit.Canvas("NormalCanvas", assets);
        TopBar(bars, assets, c);
        BottomBar(bars, assets, c);
        c.txtLevelWel = PlayScreenKit.Banner(root, assets, c);
        // Has to follow TopBar and BottomBar, whose nodes it looks up by name.
        Wide(layouts, root, bars);

        LevelUpPanel(world, root, assets, c);
        GameOverPanel(world, root, assets, c);
        ShopPanel(root, assets, c);
        PlayScreenKit.Settings(root, assets, c, Controller);
        PlayScreenKit.QuitPanel(root, assets, c, Controller, "Your level is saved");
        // Comes after the fields are filled, because the controller's OnCreate reads sliderGame
        // and sliderBaseScale. With sliderGame still null it would skip the scaling, and the bar
        // would keep whatever scale it had.
        PlayScreenKit.Finish(world, root, controllerObject, c);
        return root;
    }

    /// <summary>
    /// The node names given here are also the keys Wide searches for, so a rename has to be made in
    /// both places. The heart is known by its name alone, as the controller keeps no field for it.
    /// </summary>
    private static void TopBar(SceneObject root, GameAssets assets, GameController c)
    {
        PlayScreenKit.TopButtons(root, assets, Controller);
        c.txtLevel = UiKit.Label(root, "txtLevel", "LV: 1", 30, UiKit.TopLeft, new Vector2(170, 40), new Vector2(170, 40), Gold, TextAlign.Left);
        c.txtScore = UiKit.Label(root, "txtScore", "SCORE: 0", 30, UiKit.TopLeft, new Vector2(350, 40), new Vector2(220, 40), Rgba.White, TextAlign.Center);

        var heart = UiKit.Node("lifeIcon", root, UiKit.TopLeft, new Vector2(36, 100), new Vector2(40, 40));
        UiKit.Image(heart, assets.iconHeart, blocks: false);
        c.textLifeTopBar = UiKit.Label(root, "textLifeTopBar", "2", 30, UiKit.TopLeft, new Vector2(76, 100), new Vector2(40, 40), Rgba.White, TextAlign.Left);

        // The slider is laid out at its final size and then shrunk by the screen-shape rule, so
        // its base size is that final size divided by the rule's value on a 9:16 screen.
        var reference = (9f / 16f) * 0.57f / 1.66f;
        var sliderSize = new Vector2(330, 30);
        var slider = UiKit.Node("sliderGame", root, UiKit.TopLeft, new Vector2(290, 100), sliderSize);
        c.txtSecondsLeft = PlayScreenKit.SecondsLabel(root, new Vector2(494, 100));
        // An empty sprite list gives a null fill here instead of an exception.
        var s = slider.AddComponent(new UISlider { background = assets.sliderBackground, fillSprite = assets.spriteSliderList.FirstOrDefault(), value = 1 });
        c.sliderGame = s;
        // 1 / reference is about 5.18, and OnCreate multiplies it by its own factor. At 9:16 or
        // wider the two cancel to scale 1, leaving 330 by 30; at 9:20 the factor is 0.8 of the
        // reference, so the bar shows at 264 by 24. A change to the rule in OnCreate has to be
        // repeated in reference.
        c.sliderBaseScale = new Vector2(1f / reference, 1f / reference);
        var animator = slider.AddComponent(new UIAnimator());
        // The controller's creditPair fires this trigger when creditBonusPair returns true, so the
        // name must match the string used there.
        animator.Define("BONUSTIME", o => Pulse(o, 1 / reference));
        c.sliderAnimator = animator;
    }

    private static void BottomBar(SceneObject root, GameAssets assets, GameController c)
    {
        PlayScreenKit.HintButtonWithCount(root, assets, c, Controller);
        // The instance is resolved on the tap, and the tap does nothing while there is none.
        PlayScreenKit.BottomButton(root, "shop", assets.iconShop, ShopButton, () => GameController.Instance?.tapShop());
        PlayScreenKit.BottomButton(root, "leaderboard", assets.iconLeaderboard, LeaderboardButton, () => GameController.Instance?.tapLd());
        PlayScreenKit.BottomButton(root, "back", assets.iconBack, BackButton, () => GameController.Instance?.tapBack());
    }

    /// <summary>The side bar of a wide window, top down: level, score, lives, the clock, and the
    /// buttons along its bottom.</summary>
    private static void Wide(TwoLayouts layouts, SceneObject root, SceneObject bars)
    {
        PlayScreenKit.WideCommon(layouts, root, bars);
        var left = new Vector2(0, 0.5f);
        // With the left pivot, x names a left edge: the bar runs from 36 to 316 and the seconds
        // begin at 326. The heart has no such pivot, so its centre at 56 puts its 40 wide icon at
        // 36 too. OnCreate caps the aspect at 9:16, so in a wide window the bar's scale is 1 and
        // 280 by 30 is its final size. The negative y values count up from the bottom edge.
        layouts.wide(bars.Find("txtLevel"), UiKit.TopLeft, new Vector2(36, 140), left, new Vector2(348, 44))
            .wide(bars.Find("txtScore"), UiKit.TopLeft, new Vector2(36, 195), left, new Vector2(348, 44), TextAlign.Left)
            .wide(bars.Find("lifeIcon"), UiKit.TopLeft, new Vector2(56, 255))
            .wide(bars.Find("textLifeTopBar"), UiKit.TopLeft, new Vector2(86, 255), left, new Vector2(80, 40))
            .wide(bars.Find("sliderGame"), UiKit.TopLeft, new Vector2(36, 320), left, new Vector2(280, 30))
            .wide(bars.Find("txtSecondsLeft"), UiKit.TopLeft, new Vector2(326, 320), left, new Vector2(70, 40), TextAlign.Left)
            .wide(bars.Find("shop"), UiKit.BottomLeft, new Vector2(164, -70))
            .wide(bars.Find("leaderboard"), UiKit.BottomLeft, new Vector2(264, -70))
            .wide(bars.Find("back"), UiKit.BottomLeft, new Vector2(364, -70));
    }

    private static IEnumerator Pulse(SceneObject o, float baseScale)
    {
        // Read when the pulse starts, so it already holds the screen-shape scale and the pulse
        // swells around that.
        var start = o.localScale;
        var t = 0.0;
        // The sine repeats every 0.4 seconds, so 1.2 seconds hold three whole swings and end at
        // the resting size. For example, k is 1.12 at 0.1 seconds, 1 at 0.2 and 0.88 at 0.3.
        while (t < 1.2)
        {
            var k = 1f + 0.12f * MathF.Sin((float)t * MathF.PI * 5f);
            o.localScale = new Vector3(start.X * k, start.Y * k, 1);
            yield return null;
            // Added after the yield, so the step is that of the frame just begun.
            t += o.world!.clock.deltaTime;
        }
        // Frames seldom land exactly on 1.2 seconds, so the last scale set is slightly off.
        // Without this the error would stay, and the next pulse would take it as its start.
        o.localScale = start;
    }

    private static void LevelUpPanel(World world, SceneObject root, GameAssets assets, GameController c)
    {
        var (panel, card) = UiKit.Panel(root, "panelLevelUp", assets.panelCard, new Vector2(470, 640), Dim);
        // The panel reports to c directly: it hands back the counted score and stars through
        // updateSCore and passes on the NEXT and SHOP taps.
        var view = panel.AddComponent(new GameOverPn { controller = c });
        UiKit.CardLabel(card, "title", "LEVEL CLEAR", 50, UiKit.Top, new Vector2(0, 62), new Vector2(440, 64), Accent);
        // Five matches the length of starArr. The panel lights the slots from index 0 upwards, so
        // the stars come on from left to right.
        for (var i = 0; i < 5; i++)
        {
            // The stars stand 85 apart from x -170 to 170 and form a shallow arch: y is 158 for
            // the two outer ones, 150 for the next two and 138 for the middle one, which is
            // highest because y runs down.
            var o = UiKit.Node($"star{i}", card, UiKit.Top, new Vector2(-170 + 85 * i, 150 - (i == 2 ? 12 : i % 4 == 0 ? -8 : 0)), new Vector2(78, 78));
            var img = UiKit.Image(o, assets.starOff, blocks: false);
            view.starArr[i] = o.AddComponent(new stars { img = img, controller = c });
        }
        UiKit.CardLabel(card, "scoreCaption", "SCORE SO FAR", 26, UiKit.Top, new Vector2(-90, 240), new Vector2(240, 36), align: TextAlign.Left);
        view.scoreTxt = UiKit.CardLabel(card, "scoreTxt", "0", 30, UiKit.Top, new Vector2(120, 240), new Vector2(160, 36), align: TextAlign.Right);
        UiKit.CardLabel(card, "timeCaption", "TIME BONUS", 26, UiKit.Top, new Vector2(-90, 290), new Vector2(240, 36), align: TextAlign.Left);
        view.timeleftTxt = UiKit.CardLabel(card, "timeleftTxt", "0", 30, UiKit.Top, new Vector2(120, 290), new Vector2(160, 36), align: TextAlign.Right);
        UiKit.CardLabel(card, "totalCaption", "NEW SCORE", 34, UiKit.Top, new Vector2(-100, 350), new Vector2(220, 44), Accent, TextAlign.Left);
        // Counts from the score in scoreTxt up to that score plus the seconds left. With 120 and
        // 37 seconds it shows 120, 130, 140, 150 and then the exact 157.
        view.scoreTotalTxt = UiKit.CardLabel(card, "scoreTotalTxt", "0", 44, UiKit.Top, new Vector2(110, 350), new Vector2(180, 50), Accent, TextAlign.Right);
        UiKit.CardLabel(card, "starCaption", "STARS", 28, UiKit.Top, new Vector2(-125, 425), new Vector2(150, 40), align: TextAlign.Left);
        var starIcon = UiKit.Node("starIcon", card, UiKit.Top, new Vector2(-30, 425), new Vector2(48, 48));
        UiKit.Image(starIcon, assets.starOn, blocks: false);
        view.starTotalTxt = UiKit.CardLabel(card, "starTotalTxt", "0", 36, UiKit.Top, new Vector2(60, 425), new Vector2(120, 48), align: TextAlign.Left);
        // clickNext and clickShop ignore taps until isFinished is set, which happens after the
        // reward has gone back to the controller. Bypassing that check would deal the next board
        // or open the shop with the old score and stars.
        UiKit.Button(card, "next", assets.buttonPlay, "NEXT", view.clickNext, UiKit.Bottom, new Vector2(90, -75), new Vector2(200, 84), 34);
        UiKit.Button(card, "shopFromLevelUp", assets.buttonNeutral, "SHOP", view.clickShop, UiKit.Bottom, new Vector2(-110, -75), new Vector2(170, 84), 32);
        var shaker = card.AddComponent(new UIAnimator());
        // Fired by shakingView 0.2 seconds after each star lights. The animator sits on the card,
        // so the card is what shakes.
        shaker.Define("SHAKE", o => UiKit.Shake(o, 0.25, 9));
        view.shakingObject = shaker;
        PlayScreenKit.WatchRunButton(world, card, assets, Controller);
        c.panelLevelUp = panel;
        c.levelUpView = view;
    }

    private static void GameOverPanel(World world, SceneObject root, GameAssets assets, GameController c)
    {
        var (panel, card) = UiKit.Panel(root, "panelGameOver", assets.panelCard, new Vector2(460, 560), Dim);
        UiKit.CardLabel(card, "title", "TIME UP", 56, UiKit.Top, new Vector2(0, 64), new Vector2(420, 70), Rgba.FromHex(0xD8453A));
        UiKit.CardLabel(card, "levelCaption", "LEVEL", 28, UiKit.Top, new Vector2(-100, 150), new Vector2(200, 36), align: TextAlign.Left);
        c.txtLVGAmeOVer = UiKit.CardLabel(card, "txtLVGAmeOVer", "1", 30, UiKit.Top, new Vector2(110, 150), new Vector2(160, 36), align: TextAlign.Right);
        UiKit.CardLabel(card, "scoreCaption", "SCORE", 28, UiKit.Top, new Vector2(-100, 200), new Vector2(200, 36), align: TextAlign.Left);
        c.txtScoreGO = UiKit.CardLabel(card, "txtScoreGO", "0", 30, UiKit.Top, new Vector2(110, 200), new Vector2(160, 36), align: TextAlign.Right);
        UiKit.CardLabel(card, "lifeCaption", "LIVES", 28, UiKit.Top, new Vector2(-100, 250), new Vector2(200, 36), align: TextAlign.Left);
        c.textLifeGameOVer = UiKit.CardLabel(card, "textLifeGameOVer", "2", 30, UiKit.Top, new Vector2(110, 250), new Vector2(160, 36), align: TextAlign.Right);

        // Three bodies share the lower part of the card. gameOver shows this one when a life is
        // left and bgWatchVideo when none is; panelStartOver takes the place of bgWatchVideo while
        // its question is open.
        var retry = UiKit.Fill("bgGameOver", card);
        UiKit.CardLabel(retry, "retryCaption", "One life for another try", 26, UiKit.Top, new Vector2(0, 330), new Vector2(420, 36));
        UiKit.Button(retry, "retry", assets.buttonPlay, "RETRY", () => GameController.Instance?.clickReset(), UiKit.Bottom, new Vector2(0, -80), new Vector2(260, 88), 36);
        c.bgGameOver = retry;

        var video = UiKit.Fill("bgWatchVideo", card);
        UiKit.CardLabel(video, "videoCaption", "No lives left: a short pause gives one", 24, UiKit.Top, new Vector2(0, 318), new Vector2(430, 36));
        var buy = UiKit.Button(video, "buyLife", assets.buttonNeutral, "", () => GameController.Instance?.tapBuyLife(), UiKit.Top, new Vector2(0, 385), new Vector2(330, 64), 24);
        // The shop is passed as a lookup because ShopPanel runs after this method, so the
        // controller's shop is still null here. The button's own caption starts empty and is
        // handed over along with it.
        buy.sceneObject.AddComponent(new ShopPrice { caption = buy.sceneObject.Find("caption")?.GetComponent<UILabel>(), shop = () => GameController.Instance?.shop });
        // Lies inside bgWatchVideo, so it goes from view with it once tapBuyLife switches to the
        // retry body.
        c.buyLifeFromGameOver = buy.sceneObject;
        // Shows the video if it has loaded; otherwise the tap just starts a load. The life comes
        // from HandleUserEarnedReward, not from the tap.
        UiKit.Button(video, "watch", assets.buttonPlay, "WATCH", () => GameController.Instance?.tapVideoWatch(), UiKit.Bottom, new Vector2(95, -80), new Vector2(190, 84), 32);
        // Opens the question below when there is a score or a star to lose; with both at zero the
        // game is reset at once.
        UiKit.Button(video, "cancelVideo", assets.buttonDanger, "START OVER", () => GameController.Instance?.tapStartOver(), UiKit.Bottom, new Vector2(-110, -80), new Vector2(210, 84), 26);
        video.SetActive(false);
        c.bgWatchVideo = video;

        var ask = UiKit.Fill("panelStartOver", card);
        UiKit.CardLabel(ask, "startOverTitle", "Start over at level 1?", 30, UiKit.Top, new Vector2(0, 325), new Vector2(430, 40), Accent);
        // Blank until tapStartOver writes the current score and stars into it, just before the
        // question is shown.
        c.txtStartOver = UiKit.CardLabel(ask, "txtStartOver", "", 24, UiKit.Top, new Vector2(0, 372), new Vector2(430, 34));
        UiKit.Button(ask, "startOverOk", assets.buttonDanger, "START OVER", () => GameController.Instance?.tapStartOver_Ok(), UiKit.Bottom, new Vector2(-110, -80), new Vector2(210, 84), 26);
        UiKit.Button(ask, "startOverBack", assets.buttonPlay, "BACK", () => GameController.Instance?.tapStartOver_Back(), UiKit.Bottom, new Vector2(95, -80), new Vector2(190, 84), 32);
        ask.SetActive(false);
        c.panelStartOver = ask;
        // The top bar's home is under the panel's dim, so the panel has its own.
        PlayScreenKit.IconButton(card, "homeFromGameOver", assets.iconHome, new Vector2(50, 50), () => GameController.Instance?.backTapFromGO(), 56);
        PlayScreenKit.WatchRunButton(world, card, assets, Controller);
        c.panelGameOver = panel;
    }

    private static void ShopPanel(SceneObject root, GameAssets assets, GameController c)
    {
        var (panel, card) = UiKit.Panel(root, "panelShop", assets.panelCard, new Vector2(460, 520), Dim);
        var shop = panel.AddComponent(new ShopManager { controller = c });
        UiKit.CardLabel(card, "title", "STAR SHOP", 48, UiKit.Top, new Vector2(0, 60), new Vector2(400, 60), Accent);
        var starIcon = UiKit.Node("starIcon", card, UiKit.Top, new Vector2(-50, 130), new Vector2(52, 52));
        UiKit.Image(starIcon, assets.starOn, blocks: false);
        shop.totalStarTxt = UiKit.CardLabel(card, "totalStarTxt", "0", 38, UiKit.Top, new Vector2(40, 130), new Vector2(120, 48), align: TextAlign.Left);

        // Builds one line of goods around the height y: at 230 the icon and BUY are centred on
        // 230, the caption on 214 and the price on 248. The name prefixes the nodes, which keeps
        // the rows apart, and cost receives the price label so that the caller can store it in the
        // matching shop field.
        void Row(string name, Sprite icon, string caption, float y, Action buy, Action<UILabel> cost)
        {
            var i = UiKit.Node(name + "Icon", card, UiKit.Top, new Vector2(-170, y), new Vector2(64, 64));
            UiKit.Image(i, icon, blocks: false);
            UiKit.CardLabel(card, name + "Caption", caption, 28, UiKit.Top, new Vector2(-60, y - 16), new Vector2(160, 34), align: TextAlign.Left);
            var coin = UiKit.Node(name + "Star", card, UiKit.Top, new Vector2(-110, y + 18), new Vector2(26, 26));
            UiKit.Image(coin, assets.starOn, blocks: false);
            cost(UiKit.CardLabel(card, name + "Cost", "0", 26, UiKit.Top, new Vector2(-40, y + 18), new Vector2(100, 30), Accent, TextAlign.Left));
            UiKit.Button(card, name + "Buy", assets.buttonPlay, "BUY", buy, UiKit.Top, new Vector2(130, y), new Vector2(140, 70), 30);
        }
        Row("life", assets.iconHeart, "1 LIFE", 230, shop.tapBuy1, l => shop.costLifeTxt = l);
        Row("hint", assets.iconHint, "1 HINT", 330, shop.tapBuy2, l => shop.costFindTxt = l);
        // The back key reaches the same tapXShop through closeOwnPanel while this panel is active.
        UiKit.Button(card, "closeShop", assets.buttonNeutral, "CLOSE", () => GameController.Instance?.tapXShop(), UiKit.Bottom, new Vector2(0, -62), new Vector2(220, 76), 30);
        c.panelShop = panel;
        // gameOver and tapBuyLife read the price of a life from here; while it is null, no life is
        // offered for stars.
        c.shop = shop;
    }
}
