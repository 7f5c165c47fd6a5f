/*
 * Plays the daily mode through a game harness and checks its boards, scoring, saving, replay, menu
 * card and leaderboard, along with the date and streak rules behind them. Several tests bring a
 * game into play with Start, steer it by frames and taps, and read the running controller through
 * Daily(). That helper follows the current instance, so one game's values must be read before the
 * next game starts. A preference store handed to several games carries saved state from one to the
 * next. The last two tests call DailyDay and DailyRecord directly, without starting a game.
 */
using Twinlink.Engine;
using Twinlink.Game.Daily;
using Twinlink.Game.Normal;
using Twinlink.Game.Runs;
using Twinlink.Game.Services;
using Twinlink.Tests.Runs;
using Twinlink.Tests.Support;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Tests.Daily;

public class DailyTests
{
    private const string Day = "2026-12-20";

    /// <summary>
    /// Looks the controller up on each call, because a new Start puts another one in place and a
    /// held reference would still show the old game. The cast throws if the current controller
    /// belongs to another mode.
    /// </summary>
    private static DailyController Daily() => (DailyController)GameController.Instance!;

    /// <summary>
    /// Returns once the board is in play, so callers can read cells, level and score at once.
    /// Passing the same prefs again lets this game find what an earlier one saved.
    /// </summary>
    private static GameHarness Start(int seed, string day = Day, MemoryPreferenceStore? prefs = null)
    {
        var game = new GameHarness(prefs, mode: "daily", seed: seed, date: day);
        game.FramesUntil(() => Daily().curentStateGame == STATE.GAME_PLAYING);
        return game;
    }

    /// <summary>Clears the board in play and goes on from the level-end panel once it has counted up.</summary>
    private static void ClearAndNext(GameHarness game)
    {
        // When this helper returns, the next board need not be in play yet; callers that read it
        // first wait for the state and the level.
        Normal.ProgressTests.ClearBoard(game, Daily());
        game.FramesUntil(() => Daily() is { panelLevelUp.activeSelf: true, levelUpView.isFinished: true });
        game.TapNamed("next");
    }

    /// <summary>
    /// Copies the matrix into a flat array, last index fastest, so a captured board stays as it was
    /// while play goes on changing the matrix.
    /// </summary>
    private static int[] Cells(DailyController c) => c.matrixItem.Cast<int>().ToArray();

    [Fact]
    public void Every_seed_gets_the_days_boards_and_the_same_taps_give_the_same_next_board()
    {
        var a = Start(seed: 1);
        var first = Cells(Daily());
        ClearAndNext(a);
        // The state alone could still describe the board just cleared, so the level number is
        // awaited as well.
        a.FramesUntil(() => Daily().curentStateGame == STATE.GAME_PLAYING && Daily().board.levels.currentLevel == 2);
        var second = Cells(Daily());

        // A very different harness seed must change nothing: both the opening board and the one
        // after the same clearing taps have to match the first game's.
        var b = Start(seed: 987654);
        Assert.Equal(first, Cells(Daily()));
        ClearAndNext(b);
        b.FramesUntil(() => Daily().curentStateGame == STATE.GAME_PLAYING && Daily().board.levels.currentLevel == 2);
        Assert.Equal(second, Cells(Daily()));

        // The seed is 1 again, as in the first game, so only the date can account for a different
        // board.
        Start(seed: 1, day: "2026-12-21");
        Assert.NotEqual(first, Cells(Daily()));
    }

    [Fact]
    public void The_daily_has_no_lives_and_no_shop_and_plays_five_rising_boards()
    {
        var game = Start(seed: 3);
        foreach (var name in new[] { "shop", "textLifeTopBar", "lifeIcon" }) Assert.Null(game.Find(name));
        Assert.Equal("12-20", game.Find("txtDay")!.GetComponent<UILabel>()!.text);
        // Compares each board's area with the next one's; five boards give four pairs, and equal
        // neighbours would fail too.
        var sizes = DailyLevels.Config().listLV.Select(l => l.row * l.col).ToArray();
        Assert.Equal(5, sizes.Length);
        Assert.True(sizes.Zip(sizes.Skip(1)).All(p => p.First < p.Second), string.Join(",", sizes));

        // The daily plays the normal game's music, and the music toggle brings back that one.
        game.TapNamed("settings");
        game.TapNamed("tic1");
        // Forgets the sounds played so far, so the list compared below holds only what the second
        // tap on the toggle starts.
        game.audio.Clear();
        game.TapNamed("tic1");
        Assert.Equal(new[] { "music" }, game.audio.played);
    }

    [Fact]
    public void The_days_first_finished_attempt_counts_and_later_ones_are_practice_on_the_same_board()
    {
        var game = Start(seed: 5);
        var board = Cells(Daily());
        ClearAndNext(game);
        // The second board is left untouched until time runs out, within 60 * 200 = 12,000 frames,
        // so the result has exactly one cleared board.
        game.FramesUntil(() => Daily().curentStateGame == STATE.GAME_OVER, limit: 60 * 200);
        var score = Daily().score;
        Assert.True(score > 0);
        Assert.Equal("TIME UP", game.Find("title")!.GetComponent<UILabel>()!.text);
        Assert.Equal($"Your result for {Day}: {score}", game.Find("txtResult")!.GetComponent<UILabel>()!.text);
        Assert.Null(game.Find("retry"));
        Assert.Equal(new DailyResult(Day, score, 1), DailyRecord.Load(game.prefs, game.log).Of(Day));
        // A finished attempt leaves no saved level behind, so there is nothing to resume.
        Assert.False(game.prefs.HasKey(DailyController.DailyKeys.level));
        var board2 = ((LocalGamesService)game.world.Service<IGamesService>()!).rankOf(LeaderboardIds.daily(Day));
        Assert.Equal(1, board2);

        game.TapNamed("practice");
        game.FramesUntil(() => GameController.Instance is DailyController { curentStateGame: STATE.GAME_PLAYING });
        Assert.True(Daily().practice);
        Assert.NotNull(game.Find("txtPractice"));
        Assert.Equal(board, Cells(Daily()));
        game.FramesUntil(() => Daily().curentStateGame == STATE.GAME_OVER, limit: 60 * 200);
        // Nothing is cleared in practice, so its score is 0, while the counted score stays the one
        // from the first attempt.
        Assert.Equal($"Practice: 0 (counted: {score})", game.Find("txtResult")!.GetComponent<UILabel>()!.text);
        Assert.Equal(score, DailyRecord.Load(game.prefs, game.log).Of(Day)!.Value.score);
    }

    [Fact]
    public void The_last_board_cleared_keeps_the_days_result_even_when_the_app_is_left_on_its_panel()
    {
        var prefs = new MemoryPreferenceStore();
        var game = Start(seed: 9, prefs: prefs);
        // Clears all boards but the last, 5 - 1 = 4, and goes on each time. The last one is
        // cleared separately because its panel must stay open, with no tap on next.
        for (var level = 1; level < DailyLevels.Count; level++) ClearAndNext(game);
        Normal.ProgressTests.ClearBoard(game, Daily());
        game.FramesUntil(() => Daily() is { panelLevelUp.activeSelf: true, levelUpView.isFinished: true });
        // The result is read before any further tap, which shows that finishing the last board is
        // enough to store it.
        var result = DailyRecord.Load(prefs, game.log).Of(Day);
        Assert.Equal((DailyLevels.Count, Daily().score), (result?.cleared, result?.score));
        game.world.Quit();
        Assert.False(prefs.HasKey(DailyController.DailyKeys.level));

        // The day already has its result, so a new launch with the same store starts practice from
        // level 1.
        Start(seed: 9, prefs: prefs);
        Assert.True(Daily().practice);
        Assert.Equal(1, Daily().board.levels.currentLevel);
    }

    [Fact]
    public void A_daily_game_resumes_the_same_day_and_another_days_game_is_dropped()
    {
        var prefs = new MemoryPreferenceStore();
        var game = Start(seed: 7, prefs: prefs);
        ClearAndNext(game);
        game.FramesUntil(() => Daily().curentStateGame == STATE.GAME_PLAYING && Daily().board.levels.currentLevel == 2);
        game.world.Quit();
        // Read after quitting but before the next Start, while Daily() still gives the game that
        // was left.
        var (level, score, board) = (Daily().board.levels.currentLevel, Daily().score, Cells(Daily()));

        Start(seed: 8, prefs: prefs);
        Assert.Equal((level, score), (Daily().board.levels.currentLevel, Daily().score));
        Assert.Equal(board, Cells(Daily()));

        // The store still holds the game of the 20th. Opened on the 21st, it is dropped with a log
        // line, and play starts at level 1 with score 0.
        var later = Start(seed: 8, day: "2026-12-21", prefs: prefs);
        Assert.Equal((1, 0), (Daily().board.levels.currentLevel, Daily().score));
        Assert.Contains(later.log.Lines, l => l.Contains("not 2026-12-21's"));
    }

    [Fact]
    public void A_daily_run_is_recorded_on_the_days_seed_and_replays_verified()
    {
        using var f = new RunFixture();
        // Asks for seed 42, yet the header must carry the seed derived from the day.
        var file = f.Record("daily", 42, 60 * 150, date: Day);
        using var s = File.OpenRead(file);
        var run = RunReader.Read(s);
        Assert.Equal(("daily", Day, DailyDay.Seed(Day)), (run.header.mode, run.header.day, run.header.seed));

        var result = RunReplayer.Replay(run);
        Assert.True(result.verified, result.ToJson());
        // Requires a cleared level, so the replay is checked on a run in which something happened.
        Assert.True(result.counters.levels >= 1, result.ToJson());
    }

    [Fact]
    public void The_menu_card_opens_the_day_and_tells_its_result_and_the_leaderboard_has_a_daily_tab()
    {
        var prefs = new MemoryPreferenceStore();
        // An entry is the day, the score and the number of boards cleared. With yesterday played
        // and today still open, the streak is 1.
        prefs.SetString(DailyRecord.KEY_RESULTS, "2026-12-19 40 2");
        var game = new GameHarness(prefs, date: Day);
        game.Frames(1);
        Assert.Equal($"{Day} · not played yet · streak 1 day", game.Find("dailyCard")!.GetComponent<UILabel>()!.text);

        game.TapNamed("Daily");
        game.FramesUntil(() => GameController.Instance is DailyController { curentStateGame: STATE.GAME_PLAYING });
        Assert.Equal(Game.Shell.MODE_GAME.MODE_DAILY, Game.Shell.MenuController.Instance!.curentGameMode);
        game.FramesUntil(() => game.world.Service<IGamesService>()!.isSignedIn);
        game.TapNamed("leaderboard");
        game.Frames(2);
        // The leaderboard opened from a daily game starts on the daily tab, whose title is the day
        // itself.
        Assert.Equal(Day, game.Find("title")!.GetComponent<UILabel>()!.text);
        game.TapNamed("tabSurvival");
        game.Frames(2);
        Assert.Equal("LEADERBOARD", game.Find("title")!.GetComponent<UILabel>()!.text);
        game.TapNamed("tabDaily");
        game.Frames(2);
        Assert.Equal(Day, game.Find("title")!.GetComponent<UILabel>()!.text);
        game.TapNamed("closeLeaderboard");

        game.FramesUntil(() => Daily().curentStateGame == STATE.GAME_OVER, limit: 60 * 200);
        game.TapNamed("homeFromGameOver");
        game.Frames(3);
        // An idle game that scores 0 still counts as played: the 19th and the 20th make a streak
        // of 2.
        Assert.Equal($"{Day} · 0 · rank 1 · streak 2 days", game.Find("dailyCard")!.GetComponent<UILabel>()!.text);
    }

    /// <summary>
    /// 2028 is a leap year and 2026 is not, which decides the two 29 February cases. The others
    /// lack a padded month, lack dashes, start with a space, lie too early, or use digits other
    /// than 0 to 9.
    /// </summary>
    [Theory]
    [InlineData("2026-12-20", true)]
    [InlineData("2028-02-29", true)]
    [InlineData("2026-02-29", false)]
    [InlineData("2026-1-02", false)]
    [InlineData("20261220", false)]
    [InlineData(" 2026-12-20", false)]
    [InlineData("2019-12-31", false)]
    [InlineData("٢٠٢٦-١٢-٢٠", false)]
    public void A_day_is_a_real_date_written_YYYY_MM_DD(string text, bool ok) { Assert.Equal(ok, DailyDay.IsDay(text)); }

    /// <summary>
    /// A streak may end yesterday, so playing only the 19th gives 1 on the 20th, while only the
    /// 18th gives 0. The 17th, 19th and 20th give 2 because the missing 18th breaks the row, and 29
    /// February 2024 links its neighbours.
    /// </summary>
    [Theory]
    [InlineData("", "2026-12-20", 0)]
    [InlineData("2026-12-19", "2026-12-20", 1)]
    [InlineData("2026-12-18,2026-12-19,2026-12-20", "2026-12-20", 3)]
    [InlineData("2026-12-17,2026-12-19,2026-12-20", "2026-12-20", 2)]
    [InlineData("2026-12-18", "2026-12-20", 0)]
    [InlineData("2024-02-28,2024-02-29,2024-03-01", "2024-03-01", 3)]
    public void The_streak_counts_days_in_a_row_up_to_today_or_yesterday(string played, string today, int streak)
    {
        var prefs = new MemoryPreferenceStore();
        // Adds a broken entry to every case: it must be logged without costing the good entries
        // beside it.
        prefs.SetString(DailyRecord.KEY_RESULTS, string.Join(",", played.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(d => d + " 10 1")) + ",bad entry");
        var log = new MemoryLog();
        var record = DailyRecord.Load(prefs, log);
        Assert.Equal(streak, record.Streak(today));
        Assert.Contains(log.Lines, l => l.Contains("'bad entry'"));
    }
}
