/*
 * Plays small written-out boards through real taps and checks the board arrays, selection, join
 * line, sounds, score and state. The first string given to Start is the highest row, cells are
 * (row, column) from 1, a and b have codes 0 and 1, a dot is a gap and -1 marks an empty cell. A
 * joined pair leaves the matrix and sets GAME_GETSTART at once, while breaking, sliding and
 * rockets take later frames. Tests therefore wait for the state to change before reading results,
 * and fetch tiles they want to follow before tapping them away.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Game.View;
using Twinlink.Tests.Support;
using static Twinlink.Tests.Support.BoardFixture;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Tests.Play;

public class PlayControllerTests
{
    [Fact]
    public void A_level_played_through_taps_selects_joins_breaks_and_ends_after_the_slide()
    {
        // The b's are neighbours and go first; the a's can then join across the gap they leave.
        var (game, c) = Start(new[] { "abba" }, time: 100f);
        // Drops the sounds of the deal, so the list compared below holds only what the taps
        // caused.
        game.audio.Clear();

        TapTile(game, c, 1, 1);
        Assert.Same(Tile(c, 1, 1), c.firstItem);
        Assert.True(Tile(c, 1, 1).isSellected);

        TapTile(game, c, 1, 2); // another picture: the selection moves
        Assert.Same(Tile(c, 1, 2), c.firstItem);
        Assert.False(Tile(c, 1, 1).isSellected);
        // A second tap that only moves the selection must draw no join line.
        Assert.Equal(0, c.lineR!.positionCount);
        Assert.Equal(new[] { "select", "select" }, game.audio.played);

        var b1 = Tile(c, 1, 2);
        var b2 = Tile(c, 1, 3);
        TapTile(game, c, 1, 3);
        Assert.Equal(-1, c.matrixItem[1, 2]);
        Assert.Equal(-1, c.matrixItem[1, 3]);
        Assert.Equal(STATE.GAME_GETSTART, c.curentStateGame);
        Assert.True(Alive.Is(b1) && Alive.Is(b2)); // the tiles break a moment later
        Assert.Equal(new[] { At(c, 1, 2), At(c, 1, 3) }, c.lineR.positions);
        Assert.Equal(ItemSpriteSave.Instance!.colorEffectList[1], c.lineR.startColor);
        Assert.Equal(c.lineR.startColor, c.lineR.endColor);
        Assert.Equal("getScore1", game.audio.played.Last()); // within 3 s of start the series begins one up

        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        Assert.False(Alive.Is(b1));
        Assert.Equal(0, c.lineR.positionCount);
        Assert.Equal(1, c.score);
        Assert.Equal("SCORE: 1", c.txtScore!.text);
        Assert.Equal(2, c.sumItemInMap);

        TapTile(game, c, 1, 1);
        TapTile(game, c, 1, 4);
        Assert.Equal(STATE.GAME_GETSTART, c.curentStateGame); // not won before the slide has ended
        game.FramesUntil(() => c.curentStateGame != STATE.GAME_GETSTART);
        Assert.Equal(STATE.GAME_LVUP, c.curentStateGame);
        Assert.Equal(2, c.score);

        // Read before the level-up view counts the remaining seconds into the score. The cast
        // drops the fraction, as the final score grows by whole seconds.
        var left = (int)c.timeLeft;
        game.FramesUntil(() => c.levelUpView!.isFinished);
        Assert.Equal(5, c.levelUpView!.starArr.Count(s => s.isOn));
        // One sound for each full ten seconds and one more: 97 seconds left would give 97 / 10 + 1
        // = 10.
        Assert.Equal(left / 10 + 1, game.audio.played.Count(p => p == "countScore"));
        Assert.Equal(2 + left, c.score);
        Assert.Equal(5, c.totalStar);
        Assert.Equal((2 + left).ToString(), c.levelUpView.scoreTotalTxt!.text);
    }

    /// <summary>
    /// Centre of cell (x, y) at depth 0, in the form in which the join line keeps its points.
    /// </summary>
    private static Vector3 At(GameController c, int x, int y)
    {
        var p = c.getLocationByIndex(x, y);
        return new Vector3(p.X, p.Y, 0);
    }

    [Fact]
    public void Equal_tiles_that_cannot_be_joined_move_the_selection_and_leave_the_board()
    {
        // The a's are walled in by b's on every side the path could take.
        var (game, c) = Start(new[] { "bab", "bbb", "bab" });
        // Even round the outside of the board, the way from the upper a to the lower one needs
        // four turns: up, aside, down, back and up again. That is refused, so the second a only
        // becomes the new selection.
        TapTile(game, c, 3, 2);
        TapTile(game, c, 1, 2);
        Assert.Same(Tile(c, 1, 2), c.firstItem);
        // 0 is the code of an a, so the tile is still on the board; a removal would have left -1.
        Assert.Equal(0, c.matrixItem[1, 2]);
        Assert.Equal(STATE.GAME_PLAYING, c.curentStateGame);
    }

    [Fact]
    public void Presses_outside_play_reach_no_tile()
    {
        var (game, c) = Start(new[] { "aa" });
        game.TapNamed("settings");
        Assert.Equal(STATE.GAME_QUIT, c.curentStateGame);
        // With the panel hidden the press can get through to the board, so it is the GAME_QUIT
        // state alone that must stop it.
        c.panelSetting!.SetActive(false); // keep the panel from taking the press
        TapTile(game, c, 1, 1);
        Assert.Null(c.firstItem);
        Assert.False(Tile(c, 1, 1).isSellected);
    }

    [Fact]
    public void A_sliding_view_takes_one_step_per_frame_with_its_depth_change_counted()
    {
        // Row 3 of a LEFT level: the tile at column 3 moves to column 2 after (3,1) and (3,2) go.
        var (game, c) = Start(new[] { "aabb", "cdcd", "efef" }, DIRECTION_GP.DIRECTION_LEFT);
        // The tile is held by reference because its cell changes: it starts at (3,3) and must end
        // at (3,1), in the place of the removed pair.
        var mover = Tile(c, 3, 3);
        var from = mover.sceneObject.position;
        var to = c.board.getLocationByIndexV3(3, 1);
        // A step covers at most one unit and the last one is cut short to land on the target, so
        // the frame count is the distance rounded up: 2.4 units would take 3 frames. The distance
        // is taken in three dimensions, so a difference in depth adds to it.
        var steps = (int)MathF.Ceiling(Vector3.Distance(from, to));

        // The slide puts a new list of finished flags in cList, so a changed reference shows that
        // it has begun. Frames are counted only from there.
        var flags = c.cList;
        TapTile(game, c, 3, 1);
        TapTile(game, c, 3, 2);
        var frames = 0;
        game.FramesUntil(() => c.cList != flags);
        Assert.Equal(2, c.cList.Count); // (3,3) and (3,4) both move by two
        while (!PlayController.allCorotineFinished(c.cList))
        {
            game.Frames(1);
            frames++;
        }
        Assert.Equal(steps, frames);
        Assert.Equal(to, mover.sceneObject.position);
        Assert.Equal((3, 1), (mover.locationIndexX, mover.locationIndexY));
        Assert.Same(mover, c.matrixItemObject[3, 1]);
        Assert.Null(c.matrixItemObject[3, 3]);
        // The two b's now fill columns 1 and 2, and the cells they left are empty.
        Assert.Equal(new[] { 1, 1, -1, -1 }, new[] { c.matrixItem[3, 1], c.matrixItem[3, 2], c.matrixItem[3, 3], c.matrixItem[3, 4] });
    }

    [Fact]
    public void Rockets_break_the_first_joinable_pair_in_scan_order()
    {
        var (game, c) = Start(new[] { "R..R", "bccb", "a..a" });
        // Both tiles are fetched now, since their cells will be empty once the rockets have hit.
        var a1 = Tile(c, 1, 1);
        var a4 = Tile(c, 1, 4);
        game.audio.Clear();
        TapTile(game, c, 3, 1);
        TapTile(game, c, 3, 4);
        game.FramesUntil(() => c.r != null);
        // The scan starts at row 1, so the a's are hit although the b's in row 2 can be joined
        // too, over the row the rockets left.
        Assert.Same(a1, c.r!.targetChase); // the first removed rocket flies to the earlier cell
        Assert.Same(a4, c.r2!.targetChase);
        Assert.Contains("rocket", game.audio.played);

        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        Assert.Equal(-1, c.matrixItem[1, 1]);
        Assert.Equal(-1, c.matrixItem[1, 4]);
        // One point for the rocket pair and one for the pair it broke; the b's and c's remain,
        // four tiles.
        Assert.Equal(2, c.score);
        Assert.Equal(2, game.audio.played.Count(p => p.StartsWith("getScore")));
        Assert.Equal(4, c.sumItemInMap);
    }

    [Fact]
    public void Rocket_targets_that_are_rockets_chain_on_to_the_end_of_the_board()
    {
        // The upper rockets hit (1,1) and (1,4), which are rockets themselves and break the a's in
        // turn. That makes three pairs for a score of 3, and two launches on the counter.
        var (game, c) = Start(new[] { "R..R", "RaaR" });
        TapTile(game, c, 2, 1);
        TapTile(game, c, 2, 4);
        game.FramesUntil(() => c.curentStateGame != STATE.GAME_GETSTART, limit: 600);
        Assert.Equal(STATE.GAME_LVUP, c.curentStateGame);
        Assert.Equal(3, c.score);
        Assert.Equal(2, game.world.Service<Twinlink.Game.Shell.GameCounters>()!.rockets);
    }

    [Fact]
    public void A_rocket_pair_with_nothing_to_hit_launches_nothing_and_the_stuck_board_is_reshuffled()
    {
        // Once the rockets are gone, two pairs lie crossed in a 2 x 2 block and neither can be
        // joined. There is no target to fly to and no move left, so the board has to be
        // reshuffled.
        var (game, c) = Start(new[] { "RR", "ab", "ba" });
        game.audio.Clear();
        TapTile(game, c, 3, 1);
        TapTile(game, c, 3, 2);
        game.FramesUntil(() => game.world.Service<Twinlink.Game.Shell.GameCounters>()!.reshuffles == 1);
        Assert.Null(c.r);
        Assert.DoesNotContain("rocket", game.audio.played);
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        Assert.True(c.board.getTotalResults());
        Assert.Equal(4, c.sumItemInMap);
    }

    [Theory]
    [InlineData("normal")]
    [InlineData("survival")]
    public void A_stored_board_without_a_joinable_pair_is_reshuffled_once_dealt_and_then_plays(string mode)
    {
        // Saved in the instant a removal left it stuck: two pairs crossed in a 2 x 2 block.
        var survival = mode == "survival";
        var level = survival ? 5 : 1;
        var row = new LevelConfig().levelRow(level);
        // The stored board is one flat array with a margin of one cell on each side, so a row is
        // col + 2 long and cell (x, y) sits at x * (col + 2) + y. With 6 columns, cell (2,3) would
        // be at 2 * 8 + 3 = 19.
        var flat = Enumerable.Repeat(TileCodes.EMPTY, row.cellCountWithMargin).ToArray();
        foreach (var (x, y, code) in new[] { (2, 2, 0), (3, 3, 0), (2, 3, 1), (3, 2, 1) }) flat[x * (row.col + 2) + y] = code;
        var prefs = new MemoryPreferenceStore();
        PrefsArrayCodec.SetIntArray(prefs, survival ? Twinlink.Game.Survival.GameControllerSurvival.KEY_ROW_ARRAY : GameController.KEY_ROW_ARRAY, flat);
        prefs.SetInt(survival ? Twinlink.Game.Survival.GameControllerSurvival.KEY_LV : GameController.KEY_LV, level);

        var game = new GameHarness(prefs, mode: mode);
        PlayController c = survival ? Twinlink.Game.Survival.GameControllerSurvival.Instance! : GameController.Instance!;
        var counters = game.world.Service<Twinlink.Game.Shell.GameCounters>()!;
        // The state alone is not enough: the first deal is the stuck board and the second the
        // reshuffled one, so the deal count is awaited too.
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING && c.dealCount == 2);
        Assert.Equal(1, counters.reshuffles);
        Assert.Equal(2, game.audio.played.Count(clip => clip == "click")); // the deal sound of each deal-in
        // Reshuffling may move tiles but must keep the same codes. They are sorted because their
        // new places are not known.
        Assert.Equal(new[] { 0, 0, 1, 1 }, c.matrixItem.Cast<int>().Where(code => code != TileCodes.EMPTY).Order());
        Assert.Equal(4, c.sumItemInMap);

        // The new layout is random to the test, so the board itself is asked for a pair; there
        // must be one after a reshuffle.
        var (a, b) = c.board.firstJoinablePair()!.Value;
        TapTile(game, c, a.x, a.y);
        TapTile(game, c, b.x, b.y);
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        Assert.Equal(2, c.sumItemInMap);
        Assert.Equal(1, counters.reshuffles);
    }
}
