using System.Globalization;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.Game.Services;
using Twinlink.Game.Shell;

namespace Twinlink.Game.Daily;

/// <summary>The daily challenge: the normal game's rules on the day's five boards, without lives or
/// shop. Every board, special and reshuffle is dealt from the day's seed and where play stands, so
/// the same taps give every player the same game. The day's first finished attempt counts; later
/// ones are practice on the same boards.</summary>
public sealed class DailyController : GameController
{
    public static readonly NormalKeys DailyKeys = new("DAILY_LV", "DAILY_ROW_ARRAY", "DAILY_FIND", "DAILY_TIME", "DAILY_LIFE", "DAILY_SCORE", "DAILY_STAR");

    /// <summary>The day the stored daily game belongs to.</summary>
    public static readonly string KEY_DAY = "DAILY_DAY";

    /// <summary>1 when the stored daily game is a practice attempt.</summary>
    public static readonly string KEY_PRACTICE = "DAILY_PRACTICE";

    public DailyController(string day)
    {
        this.day = day;
        daySeed = DailyDay.Seed(day);
    }

    /// <summary>The day being played, "YYYY-MM-DD".</summary>
    public string day { get; }

    public int daySeed { get; }

    /// <summary>This attempt is practice: the day's counted attempt was played to its end already.</summary>
    public bool practice { get; private set; }

    /// <summary>The attempt is over (the last board cleared or the time up).</summary>
    public bool finished { get; private set; }

    /// <summary>The end panel's title, result line and practice offer; set by the screen.</summary>
    public UILabel? txtEndTitle;
    public UILabel? txtResult;
    public UILabel? txtDay;
    public UILabel? txtPractice;
    public SceneObject? dailyEnd;

    /// <summary>Asks for the daily screen afresh (a practice attempt); set by the screen.</summary>
    public Action? restartScreen;

    private LevelConfig? dayLevels;

    protected override NormalKeys keys => DailyKeys;

    protected override LevelConfig? ownLevels => dayLevels ??= DailyLevels.Config();

    protected override bool usesLives => false;

    protected override void OnFirstRun()
    {
        var prefs = world.prefs;
        if (prefs.GetString(KEY_DAY, "") != day && prefs.HasKey(DailyKeys.level))
        {
            // Another day's boards are not this day's: that game is over for good.
            world.log.Log($"daily: the stored game of {prefs.GetString(KEY_DAY, "another day")} is not {day}'s; starting {day} afresh");
            forgetAttempt();
        }
        practice = isPractice(prefs, day, world.log);
        if (prefs.GetInt(DailyKeys.level, 0) > DailyLevels.Count)
        {
            // A game stored past the last board has nothing left to play: its result was kept when it was cleared.
            world.log.Log($"daily: the stored game of {day} is past its last board; a practice attempt starts");
            forgetAttempt();
            practice = true;
        }
        base.OnFirstRun();
        txtPractice?.sceneObject.SetActive(practice);
    }

    /// <summary>The attempt the daily screen starts now is practice: the day's counted attempt was
    /// played to its end, or the stored game is a practice one.</summary>
    public static bool isPractice(IPreferenceStore prefs, string day, ILog log) =>
        (prefs.GetString(KEY_DAY, "") == day && prefs.GetInt(KEY_PRACTICE, 0) != 0) || DailyRecord.Load(prefs, log).Of(day) != null;

    /// <summary>A finished attempt was forgotten and stays so.</summary>
    protected override bool savesWhenLeft => base.savesWhenLeft && !finished;

    protected override void storeOwn(IPreferenceStore prefs)
    {
        prefs.SetString(KEY_DAY, day);
        prefs.SetInt(KEY_PRACTICE, practice ? 1 : 0);
    }

    private void forgetAttempt()
    {
        DailyKeys.deleteFrom(world.prefs);
        world.prefs.DeleteKey(KEY_DAY);
        world.prefs.DeleteKey(KEY_PRACTICE);
    }

    // ---- the day's chance ----

    protected override void beforeNewBoard() { reseed(-1); }

    protected override void creditPair(int t)
    {
        // Reseeded before anything of the pair draws (its break, rockets, a reshuffle), so a game
        // resumed mid-board goes on as it would have.
        reseed(sumItemInMap);
        base.creditPair(t);
    }

    private void reseed(int tilesLeft)
    {
        if (world.random is SeededRandom r) r.Reseed(DailyDay.SeedAt(daySeed, levels.currentLevel, tilesLeft));
    }

    // ---- the end of an attempt ----

    /// <summary>The day's result is reported once, when the attempt ends.</summary>
    public override void postScore(int scoreT) { }

    /// <summary>The last board cleared ends the attempt at once, while its level-end panel still
    /// counts up: the result is the player's even if the app is left there.</summary>
    public override void Win()
    {
        base.Win();
        if (levels.currentLevel >= DailyLevels.Count) settle(DailyLevels.Count, levelEndResult.score);
    }

    public override void clickLvUp()
    {
        if (!finished)
        {
            base.clickLvUp();
            return;
        }
        panelLevelUp?.SetActive(false);
        score = levelEndResult.score;
        setTxtScore();
        curentStateGame = STATE_GAME.GAME_OVER;
        panelGameOver?.SetActive(true);
        showEnd(DailyLevels.Count);
    }

    public override void gameOver()
    {
        showTimeUp();
        settle(levels.currentLevel - 1, score);
        showEnd(levels.currentLevel - 1);
    }

    /// <summary>Whether this attempt was the day's counted one.</summary>
    private bool counted;

    /// <summary>The attempt is over: the day's first one is kept as its result, the saved game goes,
    /// and the result is reported.</summary>
    private void settle(int cleared, int result)
    {
        finished = true;
        var prefs = world.prefs;
        var record = DailyRecord.Load(prefs, world.log);
        counted = !practice && record.Add(new DailyResult(day, result, cleared));
        if (counted) record.Save(prefs);
        forgetAttempt();
        prefs.Save();
        // Practice ranks only on this machine's boards; a server takes the day's first attempt only.
        if (counted || world.Service<IGamesService>() is LocalGamesService)
            reportResult(result, LeaderboardIds.daily(day));
    }

    /// <summary>The time-up panel as the day's end: its title, the result and the practice offer.</summary>
    private void showEnd(int cleared)
    {
        bgGameOver?.SetActive(false);
        bgWatchVideo?.SetActive(false);
        dailyEnd?.SetActive(true);
        if (txtEndTitle != null) txtEndTitle.text = cleared == DailyLevels.Count ? "DAY CLEARED" : "TIME UP";
        if (txtResult == null) return;
        var text = score.ToString(CultureInfo.InvariantCulture);
        txtResult.text = counted ? $"Your result for {day}: {text}"
            : DailyRecord.Load(world.prefs, world.log).Of(day) is { } first ? $"Practice: {text} (counted: {first.score.ToString(CultureInfo.InvariantCulture)})"
            : $"Practice: {text}";
    }

    /// <summary>Another go at the day's boards, for practice: the screen is built afresh, so the
    /// new attempt is a run of its own.</summary>
    public void tapPractice()
    {
        if (!finished) return;
        sound?.playClickSound();
        world.Destroy(sceneObject);
        releaseInstance();
        restartScreen?.Invoke();
    }
}
