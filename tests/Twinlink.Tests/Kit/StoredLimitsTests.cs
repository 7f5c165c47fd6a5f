/*
 * Starts a real game to fill a preference store, overwrites some keys with impossible numbers, and
 * starts a second game on the same store to see what it makes of them. The number of log lines
 * with "is outside" must match the number of damaged keys. The last test leaves the store alone
 * and drives the score to the top of its range instead.
 */
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.Tests.Support;
using S = Twinlink.Game.Survival.GameControllerSurvival;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Tests.Kit;

/// <summary>A damaged or edited store holds numbers no play could make; each is read as missing
/// with one log line, and the mode plays on.</summary>
public class StoredLimitsTests
{
    /// <summary>
    /// Returns the store of a game that has reached play, so the keys a test damages are the only
    /// odd thing in it. The controller is looked up inside the condition, by mode, because each
    /// mode has its own Instance.
    /// </summary>
    private static MemoryPreferenceStore SavedGame(string mode)
    {
        var game = new GameHarness(mode: mode);
        game.FramesUntil(() => (mode == "normal" ? GameController.Instance!.curentStateGame : S.Instance!.curentStateGame) == STATE.GAME_PLAYING);
        return game.prefs;
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(-5f)]
    public void A_survival_clock_no_run_could_reach_starts_from_zero(float stored)
    {
        var prefs = SavedGame("survival");
        prefs.SetFloat(S.KEY_TIME_COUNTER, stored);
        prefs.SetFloat(S.KEY_TIME, stored);

        var game = new GameHarness(prefs, mode: "survival");
        var c = S.Instance!;
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        // Sixty frames make one second of play, so a clock that started from zero reads
        // 00h:00m:01s and the countdown has lost about a second of SUM_TIME.
        game.Frames(60);

        Assert.Equal("00h:00m:01s", c.txtTime!.text);
        Assert.InRange(c.timeLeft, S.SUM_TIME - 2, S.SUM_TIME);
        Assert.Equal(2, game.log.Lines.Count(l => l.Contains("is outside")));
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(3e8f)]
    [InlineData(float.NaN)]
    public void A_level_clock_no_level_could_hold_gets_the_levels_own_time(float stored)
    {
        var prefs = SavedGame("normal");
        prefs.SetFloat(GameController.KEY_TIME, stored);

        var game = new GameHarness(prefs, mode: "normal");
        var c = GameController.Instance!;
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);

        Assert.Equal(LevelConfig.Instance.levelRow(1).time, c.timeLeft, 1);
        Assert.Single(game.log.Lines, l => l.Contains("is outside"));
    }

    [Fact]
    public void Negative_or_huge_counters_are_read_as_missing()
    {
        var prefs = SavedGame("normal");
        prefs.SetInt(GameController.KEY_LIFE, -3);
        prefs.SetInt(GameController.KEY_FIND_COUNT, int.MaxValue);
        prefs.SetInt(GameController.KEY_SCORE, -1);
        prefs.SetInt(GameController.KEY_LV, int.MinValue);

        var game = new GameHarness(prefs, mode: "normal");
        var c = GameController.Instance!;
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);

        Assert.Equal((1, Rules.START_LIVES, Rules.START_HINTS, 0), (LevelConfig.Instance.currentLevel, c.lifeCount, c.findCount, c.score));
        Assert.Equal(4, game.log.Lines.Count(l => l.Contains("is outside")));
    }

    [Fact]
    public void The_level_end_count_up_stops_at_the_largest_score_instead_of_wrapping()
    {
        var (game, c) = BoardFixture.Start(new[] { "aa" });
        // The pair and the whole seconds left are both added to the score. With almost 50 seconds
        // to add and at most three points of room, a plain int sum would wrap to a negative
        // number.
        c.score = int.MaxValue - 3;
        c.timeLeft = 50f;
        BoardFixture.TapTile(game, c, 1, 1);
        BoardFixture.TapTile(game, c, 1, 2);
        game.FramesUntil(() => c.levelUpView is { isFinished: true }, limit: 3 * 3600);

        Assert.Equal(int.MaxValue, c.score);
        // The first seven characters of the label are its caption; the rest must be the bare
        // number.
        Assert.Equal(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), c.txtScore!.text[7..]);
    }
}
