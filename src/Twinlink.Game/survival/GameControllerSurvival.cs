using System.Globalization;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Game.Services;
using Twinlink.Game.Shell;
using Twinlink.Game.View;

namespace Twinlink.Game.Survival;

/// <summary>The survival play screen's controller: board after board (waves) against one shared
/// pool of time that every removed pair refills; the run ends when the pool is empty.</summary>
public sealed class GameControllerSurvival : PlayController
{
    public static GameControllerSurvival? Instance;

    public static readonly string KEY_LV = "LVEV_NE1ddd23SS_SdddUR";
    public static readonly string KEY_ROW_ARRAY = "ROWd2drS_SUddddR";
    public static readonly string KEY_FIND_COUNT = "FINd23dwerdsd112MMCLAQSS_SUR";
    public static readonly string KEY_TIME = "TIME22dd2dSS_SUR";
    public static readonly string KEY_TIME_COUNTER = "TIME_COUTER2_SUR";

    /// <summary>A full time pool, in seconds.</summary>
    public static readonly float SUM_TIME = 250f;

    /// <summary>The first wave's level.</summary>
    public const int FIRST_LEVEL = 5;

    public UILabel? textWel;
    public UISlider? sliderGame;
    /// <summary>Survived play time in seconds; summed in double, as a float falls behind on long runs.</summary>
    public double counterTime;
    public UILabel? txtTime;
    public UILabel? txtTime2;
    public UILabel? txtWave;

    protected override double slideWait => 0.002;
    protected override double dealWait => 0.001;
    protected override double breakWait => 0.1;
    protected override double handOverWait => 0.05;

    protected override void OnCreate()
    {
        if (!Singleton.Claim(ref Instance, this)) return;
        board = makeBoard(BoardMode.Survival);
        scaleItemSize = 1f;
        findCount = 2;
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref Instance, this);
        letScreenSleep();
    }

    protected override void OnFirstRun()
    {
        timeLeft = SUM_TIME;
        sound?.playBackgoundSUR();
        openPlay();
        var prefs = world.prefs;
        var log = world.log;
        findCount = prefs.GetInt(KEY_FIND_COUNT, 2, 0, StoredLimits.MaxCount, log);
        counterTime = prefs.GetFloat(KEY_TIME_COUNTER, 0f, 0f, StoredLimits.MaxSurvivalSeconds, log);
        setTimeSur();

        // Any level below 1 is a new run, however far below: the board and pool stored with it are not read.
        var stored = prefs.GetInt(KEY_LV, FIRST_LEVEL, int.MinValue, StoredLimits.MaxLevel, log);
        levels.currentLevel = stored;
        loaded = true;
        if (stored < 1)
        {
            log.Log($"stored survival level {stored} is below 1; a new run starts at level {FIRST_LEVEL}");
            levels.currentLevel = FIRST_LEVEL;
            startInitMap();
            return;
        }
        // The pool carries over from wave to wave, so it outlives a stored board that cannot be dealt.
        timeLeft = prefs.GetFloat(KEY_TIME, SUM_TIME, -1f, StoredLimits.MaxSurvivalSeconds, log);
        dealStoredOrNew(KEY_ROW_ARRAY, null, SUM_TIME, StoredLimits.MaxSurvivalSeconds);
    }

    /// <summary>A finished run was deleted and stays so.</summary>
    protected override bool savesWhenLeft => loaded && curentStateGame != STATE_GAME.GAME_OVER;

    protected override void OnFrame()
    {
        if (curentStateGame == STATE_GAME.GAME_PLAYING)
        {
            excuseGamePlay();
            // The frame in which the pool runs dry is not survived: the game over has reported
            // the time before it, and the label keeps showing that result.
            if (curentStateGame != STATE_GAME.GAME_OVER) counterTime += world.clock.deltaTime;
            setTimeSur();
        }
        if (world.input.backPressed) backKey();
        watchKey();
        askScreenAwake();
    }

    /// <summary>The bar shows the part of the pool used up: empty with a full pool, full when it is gone.</summary>
    public override void updateSlider()
    {
        if (sliderGame != null) sliderGame.value = 1f - MathF.Min(timeLeft / SUM_TIME, 1f);
        showSecondsLeft(timeLeft);
    }

    public void setTimeSur()
    {
        var text = TimeText.formatSurvived(counterTime);
        if (txtTime != null) txtTime.text = text;
        if (txtTime2 != null) txtTime2.text = text;
    }

    protected override void creditPair(int t)
    {
        // Every pair refills the pool a little; a time pair's fifteen seconds take its place.
        bonusTimeAmount = 2.5f;
        isBonusTime = true;
        creditBonusPair(t);
    }

    protected override void playMusic() { sound?.playBackgoundSUR(); }

    protected override void releaseInstance() { Instance = null; }

    // ---- waves and the end of a run ----

    public override void Win()
    {
        postScore();
        if (textWel != null) textWel.text = "New Wave Is Coming. Be Faster.";
        curentStateGame = STATE_GAME.GAME_LVUP;
        if (counters is { } c)
        {
            c.waves++;
            if (world.Service<BootOptions>() is { waves: > 0 } limits && c.waves >= limits.waves) c.finished = true;
        }
        clickLvUp();
    }

    public void clickLvUp() => dealNextBoard();

    public override void gameOver()
    {
        showTimeUp();
        postScore();
        deleteRun();
        if (txtWave != null) txtWave.text = (levels.currentLevel - FIRST_LEVEL).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Restart from the game-over panel: always allowed, a fresh run.</summary>
    public void clickReset()
    {
        stopBonusTime();
        if (counters is { } c) c.retries++;
        resetGameData();
    }

    public void resetGameData()
    {
        counterTime = 0;
        setTimeSur();
        timeLeft = SUM_TIME;
        closeTimeUp();
        deleteRun();
        levels.currentLevel = FIRST_LEVEL;
        findCount = 2;
        startInitMap();
    }

    /// <summary>A finished run cannot be resumed: its five keys go.</summary>
    private void deleteRun()
    {
        var prefs = world.prefs;
        foreach (var key in new[] { KEY_LV, KEY_ROW_ARRAY, KEY_FIND_COUNT, KEY_TIME, KEY_TIME_COUNTER }) prefs.DeleteKey(key);
        prefs.Save();
    }

    public override void saveGame()
    {
        storeBoard(KEY_ROW_ARRAY, KEY_LV, KEY_FIND_COUNT, KEY_TIME);
        var prefs = world.prefs;
        prefs.SetFloat(KEY_TIME_COUNTER, (float)counterTime);
        prefs.Save();
    }

    // ---- leaderboard and leaving ----

    /// <summary>Reports the survived time in whole milliseconds, when signed in.</summary>
    public void postScore() { reportResult(TimeText.wholeMilliseconds(counterTime), LeaderboardIds.leaderboard_survival_mode); }

    public void tapHS() => openLeaderboard(postScore);

    public void tapHSFromGO()
    {
        sound?.playClickSound();
        LeaderBoardManager.Instance?.tapHS();
    }
}
