using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Shell;

namespace Twinlink.Game.Play;

/// <summary>What both play screens do alike around the board: the clock step, the settings and
/// quit panels, the store page, the way home, and saving when the app is left.</summary>
public abstract partial class PlayController
{
    /// <summary>The controller's own line becomes the one the path finder draws into.</summary>
    protected void attachLine()
    {
        lineR ??= sceneObject.GetComponent<LineRenderer>();
        if (lineR != null) board.lineR = new View.LineAdapter(lineR);
    }

    /// <summary>Deals the stored board of the current level as it was saved, with its stored time;
    /// a missing board, or one that could not be cleared or would break the deal-in, gets a new
    /// board instead (with a log line for the latter).</summary>
    protected void dealStoredOrNew(string keyRowArray, string keyTime, float defaultTime)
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
        clearSelection();
        destroyAllTileViews();
        board.getCurrentLevelInfor();
        timeLeft = world.prefs.GetFloat(keyTime, defaultTime);
        updateSlider();
        TO2DArray(saved);
        StartRoutine(initItemToMap());
    }

    /// <summary>Reports a result to a leaderboard while the player is signed in; nothing is queued.</summary>
    protected void reportResult(long value, string leaderboardId)
    {
        var service = world.Service<Services.IGamesService>();
        if (service == null || !service.isSignedIn) return;
        var log = world.log;
        service.ReportScore(value, leaderboardId, ok => log.Log(ok ? "thanh cong day diem" : "that bai day diem"));
    }

    /// <summary>Time ran out.</summary>
    public abstract void gameOver();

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

    protected override void OnAppPause(bool paused)
    {
        if (curentStateGame == STATE_GAME.GAME_PLAYING) saveGame();
    }

    protected override void OnAppQuit()
    {
        if (curentStateGame == STATE_GAME.GAME_PLAYING) saveGame();
    }

    /// <summary>Esc: closes what is open, or asks whether to quit.</summary>
    protected void backKey()
    {
        // A platform screen in front of the game (leaderboard, video) takes the key itself.
        if (world.clock.timeScale == 0f) return;
        if (panelQuit is { activeSelf: true }) tapQuit_Cancel();
        else if (panelSetting is { activeSelf: true }) tapDoneSetting();
        else if (!closeOwnPanel()) tapBack();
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
