using Twinlink.Engine;
using Twinlink.Game.Daily;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Game.Survival;

namespace Twinlink.Game.Shell;

public enum MODE_GAME
{
    MODE_NORMAL = 0,
    MODE_SURVIVAL = 1,
    MODE_DAILY = 2,
}

/// <summary>The menu's controller: the mode choice, the stored sound settings, and the place
/// the rest of the game asks which mode is played and whether a game is in play.</summary>
public sealed class MenuController : Behaviour
{
    public static MenuController? Instance;

    public static readonly string KEY_SETTING_SOUND_BG = "soundbgp";
    public static readonly string KEY_SETTING_SOUND_EFFECT = "soundefp";

    public MODE_GAME curentGameMode = MODE_GAME.MODE_NORMAL;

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
        if (!Singleton.Claim(ref Instance, this)) return;
        dailyDay = chosenDay(world);
    }

    /// <summary>The day the daily screen plays in this world: the live menu's, else --date, else today.</summary>
    public static string dailyDayOf(World world) =>
        Instance is { } m && Alive.Is(m) && m.sceneObject.world == world && m.dailyDay != "" ? m.dailyDay : chosenDay(world);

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

    protected override void OnDestroy() { Singleton.Release(ref Instance, this); }

    protected override void OnFirstRun()
    {
        if (!runsMenuStart) return;
        world.Service<Services.IRewardedVideoService>()?.Initialize();
        loadSettingSounds();
        SoundManager.Instance?.stopBackgound();
    }

    /// <summary>The controller of the mode in play.</summary>
    public static PlayController? currentController()
    {
        var survival = Instance is { curentGameMode: MODE_GAME.MODE_SURVIVAL };
        return survival ? GameControllerSurvival.Instance : GameController.Instance;
    }

    /// <summary>True when the controller of the mode in play is in its playing state.</summary>
    public bool isPlayingGame()
    {
        if (curentGameMode == MODE_GAME.MODE_SURVIVAL)
            return GameControllerSurvival.Instance is { } s && Alive.Is(s) && s.curentStateGame == GameControllerSurvival.STATE_GAME.GAME_PLAYING;
        return GameController.Instance is { } g && Alive.Is(g) && g.curentStateGame == GameController.STATE_GAME.GAME_PLAYING;
    }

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

    public static string storeAddress(IAppControl app) => "market://details?id=" + app.applicationId;

    /// <summary>The words shown when nothing here opens the store page.</summary>
    public const string NoStoreHandler = "Nothing here can open the store page";

    /// <summary>Something here can open the store page: only then is there a RATE button.</summary>
    public static bool canRate(World world) => world.app.CanOpen(storeAddress(world.app));

    public static void openStorePage(World world)
    {
        var address = storeAddress(world.app);
        if (world.app.CanOpen(address)) world.app.OpenUri(address);
        else UI.Toast.Show(world, NoStoreHandler);
    }

    public void loadSettingSounds()
    {
        var sound = SoundManager.Instance;
        if (sound == null) return;
        sound.isEnableBackGround = world.prefs.GetInt(KEY_SETTING_SOUND_BG, 0) == 0;
        sound.isEnableEffect = world.prefs.GetInt(KEY_SETTING_SOUND_EFFECT, 0) == 0;
    }

    /// <summary>Stores both sound settings (0 on, 1 off) and flushes the store.</summary>
    public void saveSettingSound()
    {
        var sound = SoundManager.Instance;
        sound?.playClickSound();
        if (sound == null) return;
        world.prefs.SetInt(KEY_SETTING_SOUND_BG, sound.isEnableBackGround ? 0 : 1);
        world.prefs.SetInt(KEY_SETTING_SOUND_EFFECT, sound.isEnableEffect ? 0 : 1);
        world.prefs.Save();
    }
}
