/*
 * Checks what a survival run writes to preferences when the app is left, and what a new game makes
 * of stored values. One test quits during a removal or with the settings open, lets the world run
 * on, and compares what was stored with where the run settled. The others write keys by hand
 * before the harness starts, wait in Playing for the deal-in to end, and then read the level, pool
 * and clock.
 */
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Tests.Support;
using static Twinlink.Tests.Support.BoardFixture;
using S = Twinlink.Game.Survival.GameControllerSurvival;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Tests.Survival;

/// <summary>A survival run keeps its board, pool and clock whenever the app is left.</summary>
public class SurvivalProgressTests
{
    private static S Playing(GameHarness game)
    {
        var c = S.Instance!;
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        return c;
    }

    [Theory]
    [InlineData("removal")]
    [InlineData("settings")]
    public void Leaving_during_a_removal_or_on_a_panel_stores_the_run_as_it_will_stand(string moment)
    {
        // Rows count from the bottom, so row 2 is the first string and the taps take its b pair;
        // in the removal case the quit comes before that has settled.
        var (game, c) = StartSurvival(new[] { "abbaee", "cdcdff" }, DIRECTION_GP.DIRECTION_LEFT);
        game.Frames(120);
        TapTile(game, c, 2, 2);
        TapTile(game, c, 2, 3);
        if (moment == "settings")
        {
            game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
            game.Frames(60);
            game.TapNamed("settings");
        }
        Assert.NotEqual(STATE.GAME_PLAYING, c.curentStateGame);
        game.world.Quit();
        var board = PrefsArrayCodec.GetIntArray(game.prefs, S.KEY_ROW_ARRAY, game.log);
        var (pool, clock) = (game.prefs.GetFloat(S.KEY_TIME), game.prefs.GetFloat(S.KEY_TIME_COUNTER));

        game.FramesUntil(() => c.curentStateGame != STATE.GAME_GETSTART);
        Assert.Equal(c.board.To1DArray(c.matrixItem), board);
        // Credit still being fed in is stored as part of the pool: 100 s left with 2.5 s pending
        // has to read 102.5.
        Assert.Equal(c.timeLeft + (c.isBonusTime ? c.bonusTimeAmount : 0), pool, 3);
        Assert.Equal((float)c.counterTime, clock, 4);
        // 120 frames are 2 s, so this rules out a match between two clocks that both stand at
        // zero.
        Assert.True(clock > 1.9f);
    }

    /// <summary>A run stored at wave level 7 with 80 s in the pool and 400 s survived.</summary>
    private static GameHarness StoredRun(int[] board)
    {
        var prefs = new MemoryPreferenceStore();
        PrefsArrayCodec.SetIntArray(prefs, S.KEY_ROW_ARRAY, board);
        prefs.SetInt(S.KEY_LV, 7);
        prefs.SetFloat(S.KEY_TIME, 80f);
        prefs.SetFloat(S.KEY_TIME_COUNTER, 400f);
        return new GameHarness(prefs, mode: "survival");
    }

    private static int[] EmptyBoard() => Enumerable.Repeat(-1, LevelConfig.Instance.levelRow(7).cellCountWithMargin).ToArray();

    [Fact]
    public void A_stored_board_without_tiles_is_a_cleared_wave_and_the_pool_and_clock_carry_over()
    {
        var game = StoredRun(EmptyBoard());
        var c = Playing(game);
        Assert.Equal(8, LevelConfig.Instance.currentLevel);
        Assert.True(c.sumItemInMap > 0);
        Assert.Equal(80f, c.timeLeft);
        Assert.Equal(400.0, c.counterTime, 3);
    }

    [Theory]
    [InlineData("too short")]
    [InlineData("odd count")]
    public void A_rejected_stored_board_keeps_the_stored_pool_and_clock(string fault)
    {
        var flat = EmptyBoard();
        // Read as rows of col + 2 cells, margin included, index col + 3 is row 1, column 1: one
        // tile without a partner.
        flat[LevelConfig.Instance.levelRow(7).col + 3] = 4;
        var game = StoredRun(fault == "too short" ? flat[..^1] : flat);
        var c = Playing(game);
        Assert.Equal(7, LevelConfig.Instance.currentLevel);
        Assert.Equal(80f, c.timeLeft);
        Assert.Equal(400.0, c.counterTime, 3);
        Assert.Single(game.log.Lines, l => l.Contains("not dealt"));
    }

    /// <summary>
    /// The clock has to add up in double. At 9 h a float moves in steps of 1/512 s, so each 1/60 s
    /// frame would round up to 9 steps and 600 frames would count 10.55 s.
    /// </summary>
    [Theory]
    [InlineData(3600f, "01h:00m:10s")]
    [InlineData(9 * 3600f, "09h:00m:10s")]
    public void A_long_run_keeps_counting_whole_seconds_and_stores_the_clock_as_a_float(float stored, string after10s)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(S.KEY_TIME_COUNTER, stored);
        var game = new GameHarness(prefs, mode: "survival");
        var c = Playing(game);
        game.Frames(600);
        Assert.Equal(after10s, c.txtTime!.text);
        Assert.Equal(stored + 10.0, c.counterTime, 3);
        game.world.PauseApp(true);
        // Two decimals, because the stored float is no finer than about 0.002 s at 9 h.
        Assert.Equal(stored + 10f, game.prefs.GetFloat(S.KEY_TIME_COUNTER), 2);
    }
}
