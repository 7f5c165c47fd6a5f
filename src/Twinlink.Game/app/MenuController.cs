using Twinlink.Engine;
using Twinlink.Game.Daily;
using Twinlink.Game.Kit;
using Twinlink.Game.Play;

namespace Twinlink.Game.App;

/// <summary>The menu's controller: the mode choice, the stored sound settings, and the place
/// the rest of the game asks which mode is played and whether a game is in play.</summary>
public sealed class MenuController : Behaviour
{
    public static MenuController? Instance => Singleton.Current<MenuController>();

    public static readonly string KEY_SETTING_SOUND_BG = SoundSettings.KEY_SETTING_SOUND_BG;
    public static readonly string KEY_SETTING_SOUND_EFFECT = SoundSettings.KEY_SETTING_SOUND_EFFECT;

    private MODE_GAME chosen = MODE_GAME.MODE_NORMAL;
    private PlaySession? session;

    /// <summary>The mode chosen; the world's play session hears of every choice.</summary>
    public MODE_GAME curentGameMode
    {
        get => chosen;
        set
        {
            chosen = value;
            if (session != null) session.mode = value;
        }
    }

    /// <summary>The day the daily challenge plays: --date, else today (UTC) as the menu opened.</summary>
    public string dailyDay = "";

    /// <summary>False when the controller stands in for the menu on a screen opened directly (no menu start).</summary>
    public bool runsMenuStart = true;

    /// <summary>The menu's "quit?" panel; none on a screen opened directly.</summary>
    public SceneObject? panelQuit;

    /// <summary>The menu's settings panel and its two sound toggles, and the rule card it shows.</summary>
    public SceneObject? panelSetting;
    public tickbt? tic1;
    public tickbt? tic2;
    public SceneObject? panelHowToPlay;

    protected override void OnCreate()
    {
        if (!Singleton.Claim(this)) return;
        session = PlaySession.Of(world);
        session.menu = this;
        session.mode = chosen;
        dailyDay = chosenDay(world);
    }

    /// <summary>The day the daily screen plays in this world: the live menu's, else --date, else today.</summary>
    public static string dailyDayOf(World world) =>
        world.Service<MenuController>() is { } m && Alive.Is(m) && m.dailyDay != "" ? m.dailyDay : chosenDay(world);

    private static string chosenDay(World world) => world.Service<BootOptions>()?.date ?? DailyDay.Today(DateTimeOffset.UtcNow);

    /// <summary>Esc on the menu closes the open panel, else asks whether to quit; a second Esc takes the question back.</summary>
    protected override void OnFrame()
    {
        if (!world.input.backPressed || !Alive.Is(panelQuit) || world.clock.timeScale == 0f) return;
        if (panelSetting is { activeSelf: true }) tapDoneSetting();
        else if (panelHowToPlay is { activeSelf: true }) closeHowToPlay();
        else if (panelQuit!.activeSelf) tapQuit_Cancel();
        else tapQuit();
    }

    /// <summary>True when one of the menu's panels is up (its buttons are then out of reach).</summary>
    private bool panelOpen => panelQuit is { activeSelf: true } || panelSetting is { activeSelf: true } || panelHowToPlay is { activeSelf: true };

    public void tapQuit()
    {
        if (panelOpen) return;
        SoundManager.Instance?.playClickSound();
        panelQuit?.SetActive(true);
    }

    public void tapSetting()
    {
        if (panelOpen) return;
        SoundManager.Instance?.playClickSound();
        tic1?.resetUI();
        tic2?.resetUI();
        panelSetting?.SetActive(true);
    }

    public void tapDoneSetting()
    {
        PlayerAids.Of(world).Save(world.prefs);
        saveSettingSound();
        panelSetting?.SetActive(false);
    }

    public void tapHowToPlay()
    {
        if (panelOpen) return;
        SoundManager.Instance?.playClickSound();
        panelHowToPlay?.SetActive(true);
    }

    public void closeHowToPlay()
    {
        SoundManager.Instance?.playClickSound();
        panelHowToPlay?.SetActive(false);
    }

    /// <summary>Both modes' boards, from the normal one; the board's tabs switch.</summary>
    public void tapLeaderboards()
    {
        if (panelOpen) return;
        SoundManager.Instance?.playClickSound();
        Services.LeaderBoardManager.Instance?.showBoard(Services.LeaderboardIds.leaderboard_normal_mode);
    }

    public void tapQuit_Cancel()
    {
        SoundManager.Instance?.playClickSound();
        panelQuit?.SetActive(false);
    }

    public void tapQuit_Ok() { world.Quit(); }

    protected override void OnDestroy()
    {
        Singleton.Release(this);
        if (session != null && ReferenceEquals(session.menu, this)) session.menu = null;
    }

    protected override void OnFirstRun()
    {
        if (!runsMenuStart) return;
        world.Service<Services.IRewardedVideoService>()?.Initialize();
        loadSettingSounds();
        SoundManager.Instance?.stopBackgound();
    }

    /// <summary>The controller of the mode in play, as the play session of this thread's world knows it.</summary>
    public static PlayController? currentController() => Ambient.Service<PlaySession>()?.controller;

    /// <summary>True when the controller of the mode in play is in its playing state.</summary>
    public bool isPlayingGame() => PlaySession.Of(world).isPlayingGame;

    public void tapPlayNORMAL()
    {
        SoundManager.Instance?.playClickSound();
        curentGameMode = MODE_GAME.MODE_NORMAL;
        world.LoadScreen(TwinlinkGame.SCREEN_NORMAL);
    }

    public void tapPlaySURVIVAL()
    {
        SoundManager.Instance?.playClickSound();
        curentGameMode = MODE_GAME.MODE_SURVIVAL;
        world.LoadScreen(TwinlinkGame.SCREEN_SURVIVAL);
    }

    /// <summary>The day's challenge, of the day the menu shows.</summary>
    public void tapPlayDAILY()
    {
        SoundManager.Instance?.playClickSound();
        curentGameMode = MODE_GAME.MODE_DAILY;
        world.LoadScreen(TwinlinkGame.SCREEN_DAILY);
    }

    /// <summary>Opens the app's page in the store.</summary>
    public void tapRate() { openStorePage(world); }

    public static string storeAddress(IAppControl app) => StorePage.address(app);

    /// <summary>The words shown when nothing here opens the store page.</summary>
    public const string NoStoreHandler = StorePage.NoStoreHandler;

    /// <summary>Something here can open the store page: only then is there a RATE button.</summary>
    public static bool canRate(World world) => StorePage.canOpen(world);

    public static void openStorePage(World world) { StorePage.open(world); }

    public void loadSettingSounds() { SoundSettings.load(world); }

    /// <summary>Stores both sound settings (0 on, 1 off) and flushes the store.</summary>
    public void saveSettingSound() { SoundSettings.save(world); }

    /// <summary>A stand-in menu controller for a play screen opened directly, without the menu.</summary>
    public static void ensureStandIn(World world, MODE_GAME mode)
    {
        if (world.Service<MenuController>() is { } m && Alive.Is(m)) return;
        var o = new SceneObject("MenuController");
        var menu = o.AddComponent(new MenuController { curentGameMode = mode, runsMenuStart = false });
        world.Add(o);
        menu.loadSettingSounds();
    }
}
