/*
 * Checks that the store holds the right level, board and counters when the app is paused or quit,
 * and that platform screens stop and restart the clock. A typical test plays to some moment
 * through taps, calls PauseApp or Quit, then reads the store with StoredBoard and Stored or starts
 * a new game on it with Restart. Boards are written with the top row first, while TapTile and
 * matrixItem count rows from 1 at the bottom: in Level1Board, (4, 2) and (4, 3) are the two b's of
 * abbaee. An empty cell is -1.
 */
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Game.Services;
using Twinlink.Game.View;
using Twinlink.Tests.Support;
using static Twinlink.Tests.Support.BoardFixture;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Tests.Normal;

/// <summary>What a player earned survives leaving the app at any moment.</summary>
public class ProgressTests
{
    // Level 1's size, so the stored board is dealt again on the next start.
    private static readonly string[] Level1Board = { "abbaee", "cdcdff", "ghghii", "jkjkll" };

    /// <summary>
    /// Decodes the board from the store and not from the controller, so a comparison shows what a
    /// restart would read.
    /// </summary>
    private static int[] StoredBoard(GameHarness game) => PrefsArrayCodec.GetIntArray(game.prefs, GameController.KEY_ROW_ARRAY, game.log);

    private static (int lv, int score, int stars, int hints, int lives) Stored(GameHarness game) => (
        game.prefs.GetInt(GameController.KEY_LV), game.prefs.GetInt(GameController.KEY_SCORE),
        game.prefs.GetInt(GameController.KEY_TOTAL_STAR), game.prefs.GetInt(GameController.KEY_FIND_COUNT),
        game.prefs.GetInt(GameController.KEY_LIFE));

    /// <summary>
    /// Builds a second game on the first one's store. Instance is read after the construction
    /// because it then refers to the new controller; the caller's older reference still points to
    /// the old game.
    /// </summary>
    private static GameController Restart(GameHarness from, out GameHarness game)
    {
        game = new GameHarness(from.prefs, mode: "normal");
        var c = GameController.Instance!;
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        return c;
    }

    [Fact]
    public void A_purchase_on_the_level_end_panel_then_quitting_resumes_the_next_level_with_the_reward()
    {
        var (game, c) = Start(Level1Board);
        ClearBoard(game, c);
        game.FramesUntil(() => c.levelUpView!.isFinished);
        // Taken before the shop, so that the price can be subtracted from the stars. Five starting
        // hints and the bought one make the 6 expected below.
        var (score, stars) = (c.score, c.totalStar);
        game.TapNamed("shopFromLevelUp");
        game.TapNamed("hintBuy");
        // The app quits from the shop without NEXT being tapped, so level 2 can only come from
        // what was stored.
        game.world.Quit();

        var resumed = Restart(game, out var next);
        Assert.Equal(2, LevelConfig.Instance.currentLevel);
        Assert.Equal("LV: 2", resumed.txtLevel!.text);
        Assert.Equal((score, stars - resumed.shop!.costFind, 6), (resumed.score, resumed.totalStar, resumed.findCount));
        var row = LevelConfig.Instance.levelRow(2);
        Assert.Equal(row.row * row.col, resumed.sumItemInMap);
        Assert.Equal((2, score, stars - resumed.shop.costFind), (Stored(next).lv, Stored(next).score, Stored(next).stars));
    }

    [Fact]
    public void A_stored_board_without_tiles_is_a_cleared_level_and_its_stored_counters_are_kept()
    {
        var prefs = new MemoryPreferenceStore();
        var row = LevelConfig.Instance.levelRow(3);
        // Every cell, margin included, is empty. The length still fits level 3, so the board is
        // read as cleared and not as damaged.
        PrefsArrayCodec.SetIntArray(prefs, GameController.KEY_ROW_ARRAY, Enumerable.Repeat(-1, row.cellCountWithMargin).ToArray());
        prefs.SetInt(GameController.KEY_LV, 3);
        prefs.SetInt(GameController.KEY_SCORE, 123);
        prefs.SetInt(GameController.KEY_TOTAL_STAR, 9);
        prefs.SetFloat(GameController.KEY_TIME, 20f);
        var game = new GameHarness(prefs, mode: "normal");
        var c = GameController.Instance!;
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);

        Assert.Equal(4, LevelConfig.Instance.currentLevel);
        Assert.True(c.sumItemInMap > 0);
        // The stored 20 seconds belonged to the cleared level, so level 4 starts with its own
        // time, while the score of 123 and the nine stars carry on.
        Assert.Equal(LevelConfig.Instance.levelRow(4).time, c.timeLeft, 1);
        Assert.Equal((4, 123, 9), (Stored(game).lv, Stored(game).score, Stored(game).stars));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_won_level_is_stored_with_its_reward_at_once_so_leaving_the_level_end_panel_keeps_it(bool afterCountUp)
    {
        var (game, c) = Start(Level1Board);
        ClearBoard(game, c);
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_LVUP);
        // Here the store already has the reward while the controller's counters do not. The score
        // gains the whole seconds left, so 57.8 would give 57; the stars depend on the share of
        // the level's time that is left, capped at 1.
        var reward = ((int)c.timeLeft, GameOverPn.starsFor(MathF.Min(c.timeLeft / c.currentLv.time, 1f)));
        var expected = (2, c.score + reward.Item1, c.totalStar + reward.Item2);
        Assert.Equal(expected, (Stored(game).lv, Stored(game).score, Stored(game).stars));

        if (afterCountUp)
        {
            game.FramesUntil(() => c.levelUpView!.isFinished);
            Assert.Equal((expected.Item2, expected.Item3), (c.score, c.totalStar));
        }
        else
        {
            game.FramesUntil(() => c.panelLevelUp!.activeSelf);
            // The count-up may still be half-way here, and quitting must not write its unfinished
            // counters over the stored result.
            game.Frames(10);
        }
        game.world.Quit();
        Assert.Equal(expected, (Stored(game).lv, Stored(game).score, Stored(game).stars));

        var resumed = Restart(game, out _);
        Assert.Equal(2, LevelConfig.Instance.currentLevel);
        Assert.Equal((expected.Item2, expected.Item3), (resumed.score, resumed.totalStar));
    }

    [Theory]
    [InlineData("removal")]
    [InlineData("slide")]
    [InlineData("bonus pair")]
    [InlineData("rockets")]
    [InlineData("deal-in")]
    [InlineData("quit panel")]
    [InlineData("settings")]
    [InlineData("shop")]
    public void Leaving_at_any_moment_stores_the_board_and_counters_as_they_will_stand(string moment)
    {
        // The left direction makes the tiles to the right of a taken pair move, which gives the
        // slide case something to interrupt. The rockets and the bonus pair need special tiles, so
        // they get small boards of their own.
        var (game, c) = moment switch
        {
            "rockets" => Start(new[] { "abRR", "abcc" }),
            "bonus pair" => Start(new[] { "abFF", "abcc" }, DIRECTION_GP.DIRECTION_LEFT),
            _ => Start(Level1Board, DIRECTION_GP.DIRECTION_LEFT),
        };
        switch (moment)
        {
            case "removal":
                TapTile(game, c, 4, 2);
                TapTile(game, c, 4, 3);
                Assert.NotNull(c.saveFirstItem); // the tiles are still breaking
                break;
            case "slide":
                TapTile(game, c, 4, 2);
                TapTile(game, c, 4, 3);
                // Breaking ends when saveFirstItem is cleared; one more frame is then inside the
                // slide.
                game.FramesUntil(() => c.saveFirstItem == null);
                game.Frames(1);
                break;
            case "bonus pair":
                TapTile(game, c, 2, 3);
                TapTile(game, c, 2, 4);
                break;
            case "rockets":
                TapTile(game, c, 2, 3);
                TapTile(game, c, 2, 4);
                game.FramesUntil(() => Alive.Is(c.r));
                break;
            case "deal-in":
                c.timeLeft = GameHarness.Dt;
                game.Frames(1);
                game.TapNamed("retry");
                break;
            default:
                // A pair taken since the last save point, then a panel.
                TapTile(game, c, 4, 2);
                TapTile(game, c, 4, 3);
                game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
                game.TapNamed(moment switch { "quit panel" => "back", "settings" => "settings", _ => "shop" });
                break;
        }
        // Guards the test itself: a moment that had slipped back into plain play would prove
        // nothing.
        Assert.NotEqual(STATE.GAME_PLAYING, c.curentStateGame);
        game.world.PauseApp(true);
        // Copied at the pause, before more frames run, so a later save cannot hide a wrong one.
        var stored = (StoredBoard(game), Stored(game), game.prefs.GetFloat(GameController.KEY_TIME));

        // Only the deal-in case has to wait here, until its new board is in play; the other
        // moments left GAME_GETSTART long before.
        game.FramesUntil(() => c.curentStateGame != STATE.GAME_GETSTART);
        Assert.Equal(c.board.To1DArray(c.matrixItem), stored.Item1);
        Assert.Equal((1, c.score, c.totalStar, c.findCount, c.lifeCount), stored.Item2);
        // Bonus time still to be paid out counts as earned: with 40 seconds left and 10 to come,
        // the store must hold 50.
        Assert.Equal(c.timeLeft + (c.isBonusTime ? c.bonusTimeAmount : 0), stored.Item3, 3);
    }

    [Fact]
    public void Closing_the_window_a_moment_after_a_match_resumes_with_the_pair_taken()
    {
        var (game, c) = Start(Level1Board);
        TapTile(game, c, 4, 2);
        TapTile(game, c, 4, 3);
        game.world.Quit();

        var resumed = Restart(game, out _);
        // Level 1 has 4 x 6 = 24 tiles; the taken pair leaves 22 and is worth one point.
        Assert.Equal(22, resumed.sumItemInMap);
        Assert.Equal((-1, -1), (resumed.matrixItem[4, 2], resumed.matrixItem[4, 3]));
        Assert.Equal(1, resumed.score);
    }

    [Fact]
    public void A_life_from_a_watched_video_is_stored_when_it_is_earned()
    {
        var (game, c) = Start(Level1Board);
        c.lifeCount = 0;
        c.timeLeft = GameHarness.Dt;
        game.Frames(1);
        game.FramesUntil(() => c.rewardedAd!.IsLoaded());
        game.TapNamed("watch");
        // The time-up panel with its retry comes back once the video has paid out, so it marks the
        // moment when the life is earned.
        game.FramesUntil(() => c.bgGameOver!.activeSelf, limit: 600);
        Assert.Equal(1, game.prefs.GetInt(GameController.KEY_LIFE, -1));

        // The app dies before the retry: the level, saved at its game over, ends again with the life there.
        var next = new GameHarness(game.prefs, mode: "normal");
        var resumed = GameController.Instance!;
        next.FramesUntil(() => resumed.curentStateGame == STATE.GAME_OVER);
        Assert.Equal(1, resumed.lifeCount);
        Assert.True(resumed.bgGameOver!.activeSelf);
        Assert.Equal("1", resumed.textLifeGameOVer!.text);
    }

    [Fact]
    public void The_level_end_panel_shows_this_level_and_the_balance_left_by_its_shop()
    {
        var (game, c) = Start(new[] { "aa" });
        TapTile(game, c, 1, 1);
        TapTile(game, c, 1, 2);
        game.FramesUntil(() => c.levelUpView!.isFinished);
        var view = c.levelUpView!;
        game.TapNamed("shopFromLevelUp");
        game.TapNamed("hintBuy");
        game.TapNamed("closeShop");
        Assert.Equal(c.totalStar.ToString(), view.starTotalTxt!.text);

        game.TapNamed("next");
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        // Replaces level 2's board with one pair, so the second win comes quickly. The panel's
        // view is used again, and on opening it must show zero seconds counted and the present
        // score, not the numbers left from the first win.
        Deal(game, c, new[] { "bb" }, DIRECTION_GP.DIRECT_NONE, 100f);
        c.timeLeft = 3f;
        TapTile(game, c, 1, 1);
        TapTile(game, c, 1, 2);
        game.FramesUntil(() => c.panelLevelUp!.activeSelf);
        Assert.Equal("0", view.timeleftTxt!.text);
        Assert.Equal(c.score.ToString(), view.scoreTotalTxt!.text);
    }

    [Fact]
    public void Shakes_that_interrupt_each_other_leave_the_level_end_panel_where_it_rests()
    {
        var (game, c) = Start(new[] { "aa" });
        var card = c.levelUpView!.shakingObject!.sceneObject.GetComponent<UIRect>()!;
        var rest = card.offset;
        // Three wins in a row, because an offset left over by one level's shakes would carry into
        // the next.
        for (var level = 0; level < 3; level++)
        {
            if (level > 0)
            {
                game.TapNamed("next");
                game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
                Deal(game, c, new[] { "aa" }, DIRECTION_GP.DIRECT_NONE, 100f);
            }
            TapTile(game, c, 1, 1);
            TapTile(game, c, 1, 2);
            game.FramesUntil(() => c.panelLevelUp!.activeSelf);
            game.FramesUntil(() => c.levelUpView.isFinished);
            // A shake may outlive the count-up, so it gets thirty more frames before the position
            // is compared.
            game.Frames(30);
            Assert.Equal(rest, card.offset);
        }
    }

    [Fact]
    public void Two_leaderboard_taps_while_signing_in_open_one_board_and_closing_it_restarts_time()
    {
        var (game, c) = Start(Level1Board);
        var games = new LocalGamesService(game.world, new MemoryLeaderboardStore(), "tester", offline: false);
        games.showScreen = (id, ranked, me) => LeaderboardOverlay.Show(game.world, id, ranked, me);
        game.world.SetService<IGamesService>(games);
        game.TapNamed("leaderboard");
        game.TapNamed("leaderboard");
        game.FramesUntil(() => games.isSignedIn);
        // Two more frames give a second board time to appear if both taps had been kept.
        game.Frames(2);
        Assert.Single(game.world.FindAll<LeaderboardOverlay>());

        game.TapNamed("closeLeaderboard");
        Assert.Empty(game.world.FindAll<LeaderboardOverlay>());
        var left = c.timeLeft;
        game.Frames(10);
        Assert.True(c.timeLeft < left);
    }

    [Fact]
    public void The_game_stays_stopped_until_the_last_platform_screen_in_front_of_it_closes()
    {
        var (game, c) = Start(Level1Board);
        // Two screens lie over the game, the video and then the leaderboard. Closing the
        // leaderboard must leave the clock exactly where it stands, as the video is still open.
        VideoOverlay.Show(game.world, 60, () => { }, () => { });
        game.FramesUntil(() => Games(game).isSignedIn);
        Games(game).ShowLeaderboard(LeaderboardIds.leaderboard_normal_mode);
        game.TapNamed("closeLeaderboard");
        var left = c.timeLeft;
        game.Frames(10);
        Assert.Equal(left, c.timeLeft);
        game.TapNamed("closeVideo");
        game.Frames(10);
        Assert.True(c.timeLeft < left);
    }

    private static LocalGamesService Games(GameHarness game) => (LocalGamesService)game.world.Service<IGamesService>()!;

    [Fact]
    public void A_stored_board_whose_lanes_are_not_packed_loses_no_tile_when_it_slides()
    {
        // Level 6 slides left; the top row has a hole between the two a's, with a b after it.
        string[] rows = { "a.bac.d", "bcdeeff", "gghhiij", "jkkllmm", "nnooppq", "qrrsstt" };
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameController.KEY_LV, 6);
        prefs.SetFloat(GameController.KEY_TIME, 50f);
        var m = Matrix(rows);
        var flat = new int[m.Length];
        // Flattens the matrix row by row: with a width of 9, k = 10 lands on [1, 1].
        for (var k = 0; k < flat.Length; k++) flat[k] = m[k / m.GetLength(1), k % m.GetLength(1)];
        PrefsArrayCodec.SetIntArray(prefs, GameController.KEY_ROW_ARRAY, flat);
        var game = new GameHarness(prefs, mode: "normal");
        var c = GameController.Instance!;
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        Assert.Equal(DIRECTION_GP.DIRECTION_LEFT, c.currentLv.direction);

        TapTile(game, c, 6, 1);
        TapTile(game, c, 6, 4);
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        var tiles = c.matrixItem.Cast<int>().Where(v => v != -1).ToList();
        // The 6 x 7 board has 42 cells and two holes, so 40 tiles, and the taken pair leaves 38.
        // One b stands behind a hole in the sliding row and one in the row below, and both must
        // remain.
        Assert.Equal(38, tiles.Count);
        Assert.Equal(38, c.sumItemInMap);
        Assert.Equal(2, tiles.Count(v => v == Code('b')));
        Assert.Equal(38, game.world.FindAll<ItemG>().Count);
    }

    /// <summary>Taps the first joinable pair until the board is empty.</summary>
    internal static void ClearBoard(GameHarness game, PlayController c)
    {
        // The loop ends as soon as the count reaches zero, which may be before the level-end
        // state, so callers wait for that themselves.
        while (c.sumItemInMap > 0)
        {
            // Play has to be back before each pair, since a removal leaves GAME_PLAYING while its
            // tiles break and slide.
            game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
            var (a, b) = c.board.firstJoinablePair()!.Value;
            TapTile(game, c, a.x, a.y);
            TapTile(game, c, b.x, b.y);
        }
    }
}
