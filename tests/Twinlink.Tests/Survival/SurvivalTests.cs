/*
 * Plays survival mode through the headless harness, from the first deal to game over, restart,
 * resume and the score report. Tests that need a known board deal it with StartSurvival, then set
 * timeLeft or counterTime directly so that an ending comes within one frame. Tests of storing pass
 * one preference store on to a second harness, and a long demo run checks the game's own invariant
 * counters. The controller and the level are static instances, so they are read after the harness
 * under test has been built.
 */
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Game.Services;
using Twinlink.Game.Shell;
using Twinlink.Game.Survival;
using Twinlink.Tests.Support;
using static Twinlink.Tests.Support.BoardFixture;
using S = Twinlink.Game.Survival.GameControllerSurvival;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Tests.Survival;

public class SurvivalTests
{
    /// <summary>
    /// What a stored run consists of; the tests check the keys as a set, all present after the
    /// deal-in and all gone after game over.
    /// </summary>
    private static readonly string[] Keys = { S.KEY_LV, S.KEY_ROW_ARRAY, S.KEY_FIND_COUNT, S.KEY_TIME, S.KEY_TIME_COUNTER };

    /// <summary>
    /// Call it after building the harness, since it takes the controller that is current then. It
    /// returns without a step if play is already on, and throws through FramesUntil if play does
    /// not begin within 3600 frames.
    /// </summary>
    private static S Playing(GameHarness game)
    {
        var c = S.Instance!;
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        return c;
    }

    [Fact]
    public void A_first_run_starts_at_level_five_with_two_hints_a_full_pool_and_a_zero_clock()
    {
        var game = new GameHarness(mode: "survival");
        var c = S.Instance!;
        Assert.Equal("00h:00m:00s", c.txtTime!.text);
        Playing(game);
        Assert.Equal(5, LevelConfig.Instance.currentLevel);
        Assert.Equal(2, c.findCount);
        Assert.Equal("2", c.txtFindCount!.text);
        // Still exactly full: the deal-in before GAME_PLAYING costs no pool time.
        Assert.Equal(250f, c.timeLeft);
        // The slider stands at 0 while the pool is full, so its value cannot be read as the share
        // that is left.
        Assert.Equal(0f, c.sliderGame!.value);
        Assert.All(Keys, k => Assert.True(game.prefs.HasKey(k), k));
        Assert.Contains("musicSUR", game.audio.played);
        Assert.False(game.prefs.HasKey(GameController.KEY_LV)); // the normal game's keys are its own
    }

    [Fact]
    public void Every_pair_credits_two_and_a_half_seconds_and_a_time_pair_fifteen_not_more()
    {
        var (game, c) = StartSurvival(new[] { "aaTT", "bbcc" });
        c.timeLeft = 100f;
        // Row 2 is the first string, counted from the bottom: columns 1 and 2 are the a pair, and
        // columns 3 and 4, tapped later, are the time tiles.
        TapTile(game, c, 2, 1);
        TapTile(game, c, 2, 2);
        game.FramesUntil(() => c.isBonusTime);
        Assert.Equal(2.5f, c.bonusTimeAmount);
        Playing(game);

        TapTile(game, c, 2, 3);
        TapTile(game, c, 2, 4);
        game.FramesUntil(() => c.bonusTimeAmount == 15f); // the earlier credit is replaced, not added to
        Assert.True(c.isBonusTime);
    }

    [Fact]
    public void A_cleared_wave_keeps_the_pool_drops_the_unfed_credit_and_deals_the_next_level()
    {
        // A single pair, so taking it clears the wave and moves the run from level 5 to 6.
        var (game, c) = StartSurvival(new[] { "aa" });
        c.timeLeft = 123f;
        TapTile(game, c, 1, 1);
        TapTile(game, c, 1, 2);
        game.FramesUntil(() => LevelConfig.Instance.currentLevel == 6);
        Assert.False(c.isBonusTime);
        Assert.Equal(0f, c.bonusTimeAmount);
        // The range leaves a second for the clock to run but not for the pair's credit, which
        // would make it 125.5.
        Assert.InRange(c.timeLeft, 122f, 123f);
        Assert.Equal("New Wave Is Coming. Be Faster.", c.textWel!.text);
        Assert.True(c.welComePanel!.sceneObject.activeSelf);
        Playing(game);
        var row = LevelConfig.Instance.levelRow(6);
        Assert.Equal(row.row * row.col, c.sumItemInMap);
    }

    [Fact]
    public void Game_over_ends_the_run_for_good_and_shows_the_waves_cleared()
    {
        var (game, c) = StartSurvival(new[] { "ab", "ab" });
        // Waves cleared are counted from the starting level 5, so ending at level 8 gives 8 - 5 =
        // 3.
        LevelConfig.Instance.currentLevel = 8;
        // One frame's worth of pool, so the next step empties it while tiles are still on the
        // board.
        c.timeLeft = GameHarness.Dt;
        game.Frames(1);
        Assert.Equal(STATE.GAME_OVER, c.curentStateGame);
        Assert.Equal("3", c.txtWave!.text);
        Assert.All(Keys, k => Assert.False(game.prefs.HasKey(k), k));
        Assert.Equal(c.txtTime!.text, c.txtTime2!.text);

        // Leaving the app after game over must not save again; that could bring the deleted keys
        // back, and the next start would resume a finished run.
        var saves = game.prefs.saveCount;
        game.world.PauseApp(true);
        game.world.Quit();
        Assert.Equal(saves, game.prefs.saveCount);

        var next = new GameHarness(game.prefs, mode: "survival");
        Playing(next);
        Assert.Equal(5, LevelConfig.Instance.currentLevel);
        Assert.Equal(0f, S.Instance!.counterTime);
    }

    [Fact]
    public void Restart_deletes_the_run_until_the_new_deal_in_stores_it_again()
    {
        var (game, c) = StartSurvival(new[] { "ab", "ab" });
        c.timeLeft = GameHarness.Dt;
        game.Frames(1);
        game.TapNamed("restart");
        // Between the tap and the end of the deal-in nothing is stored, so leaving at this point
        // would lead to a new run.
        Assert.Equal(STATE.GAME_GETSTART, c.curentStateGame);
        Assert.False(game.prefs.HasKey(S.KEY_LV));
        Playing(game);
        Assert.Equal((5, 2, 250f, 0f), (LevelConfig.Instance.currentLevel, c.findCount, c.timeLeft, c.counterTime));
        Assert.True(game.prefs.HasKey(S.KEY_LV));
    }

    [Fact]
    public void A_paused_run_resumes_its_wave_board_pool_and_clock()
    {
        var game = new GameHarness(mode: "survival");
        var c = Playing(game);
        // 1.5 s of play moves the pool and the clock off 250 and 0, so a resumed run can be told
        // from a new one.
        game.Frames(90);
        var board = c.board.To1DArray(c.matrixItem);
        var (pool, clock) = (c.timeLeft, c.counterTime);
        game.world.PauseApp(true);

        var next = new GameHarness(game.prefs, mode: "survival");
        var resumed = Playing(next);
        Assert.Equal(board, resumed.board.To1DArray(resumed.matrixItem));
        Assert.Equal(pool, resumed.timeLeft, 2);
        Assert.Equal(clock, resumed.counterTime, 2);
    }

    [Theory]
    [InlineData(5, true)] // no stored pool: the board resumed with a full one
    [InlineData(0, false)] // a stored level below 1: a new run, the board and pool not read
    [InlineData(-3, false)]
    public void Stored_runs_fall_back_to_their_defaults(int level, bool resumed)
    {
        var game = new GameHarness(mode: "survival");
        var first = Playing(game);
        game.world.PauseApp(true);
        var board = first.board.To1DArray(first.matrixItem);
        var prefs = game.prefs;
        // With the key gone the pool falls back to 250. In the other cases a stored 40 shows that
        // the pool is not read, because 250 is still expected.
        if (resumed) prefs.DeleteKey(S.KEY_TIME);
        else prefs.SetFloat(S.KEY_TIME, 40f);
        prefs.SetInt(S.KEY_LV, level);

        // A seed different from the first game's, so that a fresh deal gives another board and the
        // comparison below can tell it from a resumed one.
        var next = new GameHarness(prefs, mode: "survival", seed: 999);
        var c = Playing(next);
        Assert.Equal(250f, c.timeLeft);
        Assert.Equal(5, LevelConfig.Instance.currentLevel);
        Assert.Equal(resumed, board.SequenceEqual(c.board.To1DArray(c.matrixItem)));
        Assert.Equal(!resumed, next.log.Lines.Contains($"stored survival level {level} is below 1; a new run starts at level 5"));
    }

    [Fact]
    public void The_pool_and_the_clock_stand_still_while_the_settings_panel_is_open()
    {
        var (game, c) = StartSurvival(new[] { "ab", "ab" });
        game.TapNamed("settings");
        var (pool, clock) = (c.timeLeft, c.counterTime);
        // Two seconds with the panel open; the tuples are compared exactly, so even one frame of
        // drain would fail.
        game.Frames(120);
        Assert.Equal((pool, clock), (c.timeLeft, c.counterTime));
        game.TapNamed("done");
        game.Frames(60);
        Assert.True(c.timeLeft < pool && c.counterTime > clock);
    }

    /// <summary>
    /// Fractions are cut off, so 61.4 s reads 1 minute 1 second, and the hours start again after
    /// 24, so 25 h reads 01h.
    /// </summary>
    [Theory]
    [InlineData(0f, "00h:00m:00s")]
    [InlineData(61.4f, "00h:01m:01s")]
    [InlineData(3599.9996f, "00h:59m:59s")] // a fraction of a millisecond is dropped, not rounded
    [InlineData(25 * 3600f, "01h:00m:00s")]
    public void The_survived_time_reads_as_hours_minutes_and_seconds(float seconds, string text)
    {
        Assert.Equal(text, Twinlink.Game.Shell.TimeText.formatSurvived(seconds));
    }

    /// <summary>
    /// Calls back at once, within the call, so a report made in the frame that ends the game is in
    /// the list as soon as that step returns.
    /// </summary>
    private sealed class SignedIn : IGamesService
    {
        public readonly List<(long value, string board)> reports = new();
        public bool isSignedIn => true;
        public void SignIn(Action<bool> done) { done(true); }
        public void ReportScore(long value, string leaderboardId, Action<bool> done) { reports.Add((value, leaderboardId)); done(true); }
        public void ShowLeaderboard(string leaderboardId) { }
    }

    [Fact]
    public void The_result_is_reported_in_whole_milliseconds_at_game_over()
    {
        var (game, c) = StartSurvival(new[] { "ab", "ab" });
        var service = new SignedIn();
        game.world.SetService<IGamesService>(service);
        // 750.8 ms has to be reported as 750, cut and not rounded to 751. The pool and the step
        // are both 0.1 ms, so the ending frame cannot change the result.
        c.counterTime = 0.7508;
        c.timeLeft = 0.0001f;
        game.world.Step(0.0001f);
        Assert.Equal(STATE.GAME_OVER, c.curentStateGame);
        Assert.Equal((750L, LeaderboardIds.leaderboard_survival_mode), service.reports.Single());
        Assert.Contains("thanh cong day diem", game.log.Lines);
    }

    [Fact]
    public void The_result_shown_at_game_over_is_the_one_reported()
    {
        var (game, c) = StartSurvival(new[] { "ab", "ab" });
        var service = new SignedIn();
        game.world.SetService<IGamesService>(service);
        // 10 ms short of five minutes: if the last frame of 16.7 ms were counted, the clock would
        // pass 300 s and the label would read 00h:05m:00s.
        c.counterTime = 299.99f;
        c.timeLeft = GameHarness.Dt / 2;
        game.Frames(1);
        Assert.Equal(STATE.GAME_OVER, c.curentStateGame);
        // The frame that emptied the pool is not survived; the label shows the result reported.
        Assert.Equal("00h:04m:59s", c.txtTime!.text);
        var reported = service.reports.Single().value;
        Assert.Equal((long)Math.Truncate(c.counterTime * 1000), reported);
        Assert.Equal(TimeText.formatMilliseconds(reported), c.txtTime.text);
    }

    [Fact]
    public void The_scores_board_after_game_over_shows_the_time_the_label_shows()
    {
        var (game, c) = StartSurvival(new[] { "ab", "ab" });
        c.counterTime = 59.9996; // 59999.6 ms: 00h:00m:59s, not a minute
        c.timeLeft = GameHarness.Dt / 2;
        game.Frames(1);
        Assert.Equal(STATE.GAME_OVER, c.curentStateGame);
        game.TapNamed("leaderboardFromGameOver");
        game.Frames(2);
        Assert.Equal("00h:00m:59s", c.txtTime!.text);
        // Both texts must cut the fraction in the same way; rounding in either would show a minute
        // beside 59 seconds.
        Assert.Equal(c.txtTime.text, game.Find("ownRow")!.Find("score")!.GetComponent<UILabel>()!.text);
    }

    [Fact]
    public void The_demo_plays_waves_without_breaking_an_invariant()
    {
        var game = new GameHarness(mode: "survival", demo: true, seed: 3);
        var counters = game.world.Service<GameCounters>()!;
        // The limit is 30 simulated minutes. RunDemoUntil returns quietly when its frames run out,
        // so the wave count is checked again below.
        game.RunDemoUntil(() => counters.waves >= 4, limit: 60 * 60 * 30);
        Assert.True(counters.waves >= 4, $"waves {counters.waves}");
        Assert.Equal(0, counters.invariantViolations);
        Assert.Equal(0, game.world.exceptionCount);
    }
}
