/*
 * Checks what the normal mode writes to its preference store and what it makes of that store at
 * the next start. The usual pattern is a first game that is played, timed out or paused, a second
 * GameHarness built on the first one's prefs, and a comparison of board, time and counters.
 * GameController.Instance then refers to the second game, so tests hold the first controller in a
 * variable of its own. Playing runs frames until the deal-in is over; tests about an earlier or
 * shorter moment step the game themselves.
 */
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Game.View;
using Twinlink.Tests.Support;
using static Twinlink.Tests.Support.BoardFixture;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Tests.Normal;

public class SaveTests
{
    private static readonly string[] Keys =
    {
        GameController.KEY_LV, GameController.KEY_ROW_ARRAY, GameController.KEY_FIND_COUNT, GameController.KEY_TIME,
        GameController.KEY_LIFE, GameController.KEY_SCORE, GameController.KEY_TOTAL_STAR,
    };

    // The first level's board is 4 x 6; a stored board must have its size to be dealt again.
    private static readonly string[] Level1Board = { "abbaee", "cdcdff", "ghghii", "jkjkll" };

    /// <summary>
    /// Must be called after the harness is built, as it takes whichever controller is current at
    /// that time.
    /// </summary>
    private static GameController Playing(GameHarness game)
    {
        var c = GameController.Instance!;
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        return c;
    }

    [Fact]
    public void An_empty_store_starts_level_one_and_the_deal_in_stores_all_seven_keys()
    {
        var game = new GameHarness(mode: "normal");
        var c = Playing(game);
        Assert.Equal(1, LevelConfig.Instance.currentLevel);
        Assert.Equal((Rules.START_LIVES, Rules.START_HINTS, 0, 0), (c.lifeCount, c.findCount, c.score, c.totalStar));
        Assert.All(Keys, k => Assert.True(game.prefs.HasKey(k), k));
        var stored = PrefsArrayCodec.GetIntArray(game.prefs, GameController.KEY_ROW_ARRAY, game.log);
        Assert.Equal(c.board.To1DArray(c.matrixItem), stored);
    }

    [Fact]
    public void A_stored_level_without_a_board_gets_a_new_board_with_full_time_and_level_based_counters()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameController.KEY_LV, 3);
        var game = new GameHarness(prefs, mode: "normal");
        var c = Playing(game);
        Assert.Equal(3, LevelConfig.Instance.currentLevel);
        Assert.Equal(LevelConfig.Instance.levelRow(3).time, c.timeLeft, 1);
        // Nothing but the level is stored, so score and stars are derived from it: level 3 gives
        // 60 points and 2 stars.
        Assert.Equal((60, 2), (c.score, c.totalStar));
        Assert.Equal("LV: 3", c.txtLevel!.text);
    }

    [Fact]
    public void A_level_saved_at_game_over_resumes_its_board_and_ends_again_on_the_first_frame_of_play()
    {
        var (first, c) = Start(Level1Board);
        var board = c.board.To1DArray(c.matrixItem);
        c.timeLeft = GameHarness.Dt;
        first.Frames(1);
        Assert.Equal(STATE.GAME_OVER, c.curentStateGame);

        // The save made at game over holds the untouched board and a clock that has run out. The
        // new game therefore deals that board again, and its first frame of play ends the level.
        var game = new GameHarness(first.prefs, mode: "normal");
        var resumed = GameController.Instance!;
        Assert.Equal(STATE.GAME_GETSTART, resumed.curentStateGame);
        // Waits only for the end of the deal-in, as play lasts a single frame and has to be caught
        // at its start.
        game.FramesUntil(() => resumed.curentStateGame != STATE.GAME_GETSTART);
        Assert.Equal(board, resumed.board.To1DArray(resumed.matrixItem));
        game.Frames(1);
        Assert.Equal(STATE.GAME_OVER, resumed.curentStateGame);
    }

    [Fact]
    public void A_resumed_board_keeps_its_empty_cells_and_time()
    {
        var (first, c) = Start(Level1Board);
        TapTile(first, c, 4, 2);
        TapTile(first, c, 4, 3);
        first.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        c.timeLeft = 42.5f;
        first.world.PauseApp(true);

        var game = new GameHarness(first.prefs, mode: "normal");
        var resumed = Playing(game);
        Assert.Equal(-1, resumed.matrixItem[4, 2]);
        // The 24 tiles less the pair; the matrix, the count and the tile objects must agree.
        Assert.Equal(22, resumed.sumItemInMap);
        Assert.Equal(22, game.world.FindAll<ItemG>().Count);
        Assert.Equal(42.5f, resumed.timeLeft, 1);
    }

    [Fact]
    public void Leaving_before_the_stored_game_is_read_stores_nothing()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameController.KEY_SCORE, 77);
        var game = new GameHarness(prefs, mode: "normal");
        // No frame has run yet, so the controller has not read the store. Saving now would write
        // starting values over the score of 77.
        game.world.PauseApp(true);
        game.world.Quit();
        Assert.Equal(0, prefs.saveCount);
        Assert.Equal(77, prefs.GetInt(GameController.KEY_SCORE));
    }

    [Fact]
    public void A_stored_board_longer_than_its_level_is_dealt_from_its_first_values()
    {
        var (first, c) = Start(Level1Board);
        var board = c.board.To1DArray(c.matrixItem);
        // Two values more than the level needs; they are ignored, and the board must come out the
        // same as before.
        PrefsArrayCodec.SetIntArray(first.prefs, GameController.KEY_ROW_ARRAY, board.Concat(new[] { 3, 3 }).ToArray());
        var game = new GameHarness(first.prefs, mode: "normal");
        var resumed = Playing(game);
        Assert.Equal(board, resumed.board.To1DArray(resumed.matrixItem));
    }

    [Fact]
    public void Every_purchase_is_stored_and_a_short_balance_buys_nothing()
    {
        var prefs = new MemoryPreferenceStore();
        // Three lives' worth, and a hint costs more than nothing.
        prefs.SetInt(GameController.KEY_TOTAL_STAR, 3 * Rules.PRICE_LIFE);
        var game = new GameHarness(prefs, mode: "normal");
        var c = Playing(game);
        game.TapNamed("shop");
        Assert.Equal(STATE.GAME_SHOP, c.curentStateGame);
        // Counted after the shop has opened, so that only purchases add to it: three lives make
        // three saves, and the hint refused for lack of stars makes none.
        var saves = game.prefs.saveCount;
        for (var i = 0; i < 3; i++) game.TapNamed("lifeBuy");
        Assert.Equal(saves + 3, game.prefs.saveCount);
        Assert.Equal(Rules.START_LIVES + 3, c.lifeCount);
        Assert.Equal(0, c.totalStar);
        Assert.Equal("0", c.shop!.totalStarTxt!.text);
        Assert.Equal(Rules.START_LIVES + 3, game.prefs.GetInt(GameController.KEY_LIFE));

        game.audio.Clear();
        game.TapNamed("hintBuy");
        Assert.Equal(new[] { "wrong" }, game.audio.played);
        Assert.Equal(saves + 3, game.prefs.saveCount);
        game.TapNamed("closeShop");
        Assert.Equal(STATE.GAME_PLAYING, c.curentStateGame);
    }

    [Theory]
    [InlineData("odd count")]
    [InlineData("too short")]
    [InlineData("not base64")]
    public void A_stored_board_that_cannot_be_played_is_replaced_by_a_new_one_with_a_log_line(string fault)
    {
        var (first, c) = Start(Level1Board);
        first.world.PauseApp(true);
        var prefs = first.prefs;
        var stored = PrefsArrayCodec.GetIntArray(prefs, GameController.KEY_ROW_ARRAY, first.log);
        switch (fault)
        {
            case "odd count":
                // One changed value leaves a kind with an odd number of tiles, which cannot be
                // cleared in pairs, though the length still fits.
                stored[c.SUM_COL + 3] = 7;
                PrefsArrayCodec.SetIntArray(prefs, GameController.KEY_ROW_ARRAY, stored);
                break;
            case "too short":
                // One value short is enough to reject the board, whereas surplus values are merely
                // dropped.
                PrefsArrayCodec.SetIntArray(prefs, GameController.KEY_ROW_ARRAY, stored[..^1]);
                break;
            default:
                // Percent signs are not in the base64 alphabet, so decoding fails before there is
                // a board to judge.
                prefs.SetString(GameController.KEY_ROW_ARRAY, "%%%");
                break;
        }

        var game = new GameHarness(prefs, mode: "normal");
        var fresh = Playing(game);
        var row = LevelConfig.Instance.levelRow(1);
        Assert.Equal(row.row * row.col, fresh.sumItemInMap);
        // A board that decodes but cannot be played and text that cannot be decoded are logged in
        // different words; either way there must be exactly one such line.
        Assert.Single(game.log.Lines, l => l.Contains("not dealt") || l.Contains("Corrupt preference file"));
    }
}
