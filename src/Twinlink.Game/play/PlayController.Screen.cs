using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Shell;

namespace Twinlink.Game.Play;

/// <summary>What both play screens do alike around the board: the clock step, the settings and
/// quit panels, the store page, the way home, and saving when the app is left.</summary>
public abstract partial class PlayController
{
    /// <summary>The first run of either play screen, before the stored game is read: sixty frames
    /// a second, the screen kept awake, play open, and the controller's own line the one the path
    /// finder draws into.</summary>
    protected void openPlay()
    {
        world.display.targetFrameRate = 60;
        world.display.keepAwake = true;
        curentStateGame = STATE_GAME.GAME_PLAYING;
        lineR ??= sceneObject.GetComponent<LineRenderer>();
        if (lineR != null) board.lineR = new View.LineAdapter(lineR);
    }

    /// <summary>Deals the stored board of the current level as it was saved, with its stored time
    /// (<paramref name="keyTime"/>; null when the time outlives the board and was read already),
    /// and reshuffles it once dealt if it has no joinable pair.
    /// A missing board, or one that could not be cleared or would break the deal-in, gets a new
    /// board instead (with a log line for the latter); a board without tiles is a cleared level,
    /// so the next one is dealt. A stored time outside -1..maxTime is read as missing.</summary>
    protected void dealStoredOrNew(string keyRowArray, string? keyTime, float defaultTime, float maxTime)
    {
        var level = board.levels.currentLevel;
        var saved = Board.PrefsArrayCodec.GetIntArray(world.prefs, keyRowArray, world.log);
        if (saved.Length == 0)
        {
            startInitMap();
            return;
        }
        if (!StoredBoard.isValidStoredBoard(saved, board.levels.levelRow(level), board.pictureCount, out var why))
        {
            world.log.Log($"saved {board.mode} board of level {level} not dealt: {why}; dealing a new board");
            startInitMap();
            return;
        }
        if (!saved.Any(code => code != TileCodes.EMPTY))
        {
            world.log.Log($"saved {board.mode} board of level {level} is cleared; dealing level {level + 1}");
            board.levels.currentLevel = level + 1;
            startInitMap();
            return;
        }
        clearSelection();
        destroyAllTileViews();
        board.getCurrentLevelInfor();
        // A clock saved at time-up may stand a frame below zero.
        if (keyTime != null) timeLeft = world.prefs.GetFloat(keyTime, defaultTime, -1f, maxTime, world.log);
        updateSlider();
        TO2DArray(saved);
        checkStoredBoard = true;
        StartRoutine(initItemToMap());
    }

    /// <summary>Every frame: the screen is kept awake while the game is played, dealt or its tiles
    /// move, and let go on every panel (paused, level end, time up) and behind a platform screen.
    /// The host lets go too while the window is away.</summary>
    protected void askScreenAwake()
    {
        world.display.keepAwake = curentStateGame is STATE_GAME.GAME_PLAYING or STATE_GAME.GAME_GETSTART && world.clock.timeScale > 0f;
    }

    /// <summary>The play screen ends (home, a new screen, the app closing): the menu lets the screen sleep.</summary>
    protected void letScreenSleep() { world.display.keepAwake = false; }

    /// <summary>Set once the stored game is read at the first run: from then on the game is saved
    /// whenever the app is left, and never before (that would write defaults over it).</summary>
    protected bool loaded;

    /// <summary>No tile left: the level or wave is won, whatever the panels still show.</summary>
    protected bool boardCleared
    {
        get
        {
            foreach (var code in matrixItem) if (code != TileCodes.EMPTY) return false;
            return true;
        }
    }

    /// <summary>The level to store: a cleared board stands for the next one.</summary>
    protected int levelToStore => boardCleared ? board.levels.currentLevel + 1 : board.levels.currentLevel;

    /// <summary>The board to store: a cleared one is stored as none, so the next start deals the next level.</summary>
    protected int[] boardToStore => boardCleared ? Array.Empty<int>() : To1DArray(matrixItem);

    /// <summary>The time left as it will stand: a credit still flowing in counts, unless the board is
    /// cleared, where the next board drops it.</summary>
    protected float timeToStore => timeLeft + (isBonusTime && bonusTimeAmount > 0 && !boardCleared ? bonusTimeAmount : 0f);

    /// <summary>Stores what both modes keep of the game under the mode's keys: the board, its level,
    /// the hints and the time, as they will stand. The mode adds its own counters and saves.</summary>
    protected void storeBoard(string keyRowArray, string keyLevel, string keyFindCount, string keyTime)
    {
        var prefs = world.prefs;
        Board.PrefsArrayCodec.SetIntArray(prefs, keyRowArray, boardToStore);
        prefs.SetInt(keyLevel, levelToStore);
        prefs.SetInt(keyFindCount, findCount);
        prefs.SetFloat(keyTime, timeToStore);
    }

    /// <summary>Whether leaving the app now stores the game.</summary>
    protected virtual bool savesWhenLeft => loaded;

    /// <summary>Reports a result to a leaderboard while the player is signed in; nothing is queued.</summary>
    protected void reportResult(long value, string leaderboardId)
    {
        var service = world.Service<Services.IGamesService>();
        if (service == null || !service.isSignedIn) return;
        var log = world.log;
        service.ReportScore(value, leaderboardId, ok => log.Log(ok ? "thanh cong day diem" : "that bai day diem"));
    }

    /// <summary>Back from the time-up panel into play, as a retry or a fresh game does it: the
    /// panel closes with a click and the music starts again.</summary>
    protected void closeTimeUp()
    {
        curentStateGame = STATE_GAME.GAME_PLAYING;
        panelGameOver?.SetActive(false);
        sound?.playClickSound();
        playMusic();
    }

    /// <summary>The leaderboard button: only while playing; the mode's result is reported first
    /// (<paramref name="report"/>), then its board opens.</summary>
    protected void openLeaderboard(Action report)
    {
        if (!isPlaying) return;
        sound?.playClickSound();
        report();
        Services.LeaderBoardManager.Instance?.tapHS();
    }

    /// <summary>Time ran out.</summary>
    public abstract void gameOver();

    /// <summary>What time running out does in both modes: play stops, the time-up panel opens and
    /// the music gives way to the game-over sound. The mode adds its result and what it stores.</summary>
    protected void showTimeUp()
    {
        curentStateGame = STATE_GAME.GAME_OVER;
        if (counters is { } c) c.gameOvers++;
        panelGameOver?.SetActive(true);
        sound?.stopBackgound();
        sound?.playGameOver();
    }

    /// <summary>Starts the music of this mode.</summary>
    protected abstract void playMusic();

    /// <summary>Clears this mode's single-instance reference.</summary>
    protected abstract void releaseInstance();

    /// <summary>The timer step, every frame of play: bonus seconds flow in at 12.5 a second while
    /// the clock runs down, and time out at zero.</summary>
    public void excuseGamePlay()
    {
        var dt = world.clock.deltaTime;
        if (isBonusTime)
        {
            bonusTimeAmount -= dt / 1.2f * 15f;
            timeLeft += dt / 1.2f * 15f;
            if (bonusTimeAmount <= 0) isBonusTime = false;
        }
        timeLeft -= dt;
        if (!(timeLeft > 0))
        {
            timeLeft = 0;
            gameOver();
        }
        updateSlider();
    }

    /// <summary>Whatever credit is still flowing in goes: a new board, a retry or a fresh game starts without it.</summary>
    protected void stopBonusTime()
    {
        bonusTimeAmount = 0;
        isBonusTime = false;
    }

    // Whatever is under way (a removal, a slide, rockets, a deal-in, a panel), the board and the
    // counters already stand as they will, so leaving stores them.
    protected override void OnAppPause(bool paused)
    {
        if (savesWhenLeft) saveGame();
    }

    protected override void OnAppQuit()
    {
        if (savesWhenLeft) saveGame();
    }

    /// <summary>Esc: closes what is open, or asks whether to quit.</summary>
    protected void backKey()
    {
        // A platform screen in front of the game (leaderboard, video) takes the key itself.
        if (world.clock.timeScale == 0f) return;
        // The rule card has no back of its own: Esc is its skip.
        if (sceneObject.GetComponent<Teach.HowToPlay>() is { cardShown: true } lesson) lesson.tapSkip();
        else if (panelQuit is { activeSelf: true }) tapQuit_Cancel();
        else if (panelSetting is { activeSelf: true }) tapDoneSetting();
        else if (curentStateGame == STATE_GAME.GAME_OVER && panelGameOver is { activeSelf: true }) backTapFromGO();
        else if (!closeOwnPanel()) tapBack();
    }

    /// <summary>The time-up panel, or a mode's own panel that ends a level, is open.</summary>
    protected virtual bool endPanelOpen => curentStateGame == STATE_GAME.GAME_OVER && panelGameOver is { activeSelf: true };

    /// <summary>W on a panel that ends a level or a run: watch the run that led to it.</summary>
    protected void watchKey()
    {
        if (endPanelOpen && world.input.KeyPressed(Key.W)) watchLastRun();
    }

    /// <summary>Asks the host to close the game and play the last run (this one, once it is closed);
    /// nothing where no run can be shown.</summary>
    public void watchLastRun()
    {
        if (world.Service<Runs.RunLibrary>() is not { canWatch: true } runs) return;
        sound?.playClickSound();
        runs.WatchLastRun();
    }

    /// <summary>Home from the time-up panel: no state test, and nothing saved beyond what time-up saved.</summary>
    public void backTapFromGO()
    {
        sound?.playClickSound();
        leaveToMenu(save: false);
    }

    /// <summary>A mode's own panel closed by Esc; false when none is open.</summary>
    protected virtual bool closeOwnPanel() => false;

    public void tapBack()
    {
        if (!isPlaying) return;
        sound?.playClickSound();
        panelQuit?.SetActive(true);
        curentStateGame = STATE_GAME.GAME_QUIT;
        sound?.stopBackgound();
    }

    public void tapQuit_Cancel()
    {
        curentStateGame = STATE_GAME.GAME_PLAYING;
        playMusic();
        panelQuit?.SetActive(false);
    }

    /// <summary>MENU on the quit panel: leaves for the menu, the level kept as it stands.</summary>
    public void tapQuit_Menu()
    {
        if (curentStateGame != STATE_GAME.GAME_QUIT) return;
        sound?.playClickSound();
        panelQuit?.SetActive(false);
        leaveToMenu(save: true);
    }

    public void tapQuit_Ok()
    {
        saveGame();
        world.Quit();
    }

    public void tapSetting()
    {
        if (!isPlaying) return;
        sound?.playClickSound();
        curentStateGame = STATE_GAME.GAME_QUIT;
        tic1?.resetUI();
        tic2?.resetUI();
        panelSetting?.SetActive(true);
    }

    public void tapDoneSetting()
    {
        sound?.playClickSound();
        curentStateGame = STATE_GAME.GAME_PLAYING;
        PlayerAids.Of(world).Save(world.prefs);
        MenuController.Instance?.saveSettingSound();
        panelSetting?.SetActive(false);
    }

    public void tapRate()
    {
        sound?.playClickSound();
        MenuController.openStorePage(world);
    }

    /// <summary>The home button: only while playing; the game is saved on the way.</summary>
    public void backTap()
    {
        if (!isPlaying) return;
        sound?.playClickSound();
        leaveToMenu(save: true);
    }

    /// <summary>Back to the menu: this controller and the menu controller go at the end of the
    /// frame and give up their instances, so the new menu's controller takes over.</summary>
    protected void leaveToMenu(bool save)
    {
        if (MenuController.Instance is { } menu) world.Destroy(menu.sceneObject);
        world.Destroy(sceneObject);
        MenuController.Instance = null;
        releaseInstance();
        if (save) saveGame();
        world.LoadScreen(TwinlinkGame.SCREEN_MENU);
    }
}
