/*
 * Tests the board's grid without a screen: where cells lie in the world, how tiles are scaled, how
 * the matrix is flattened and rebuilt, and what loading a level or starting a new board does.
 * Boards come from BoardFixtures with unit tiles and no gap, so expected positions can be worked
 * out by hand. FakeHost records labels and calls in order, which lets the later tests check the
 * sequence as well as the values.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;
using static Twinlink.Tests.Board.BoardFixtures;

namespace Twinlink.Tests.Board;

using BoardCore = Twinlink.Game.Board.Board;

public class BoardGridTests
{
    [Theory]
    [InlineData(-0.4f)]
    [InlineData(0.4f)]
    public void Cells_map_to_world_centred_on_the_mode_offset(float offset)
    {
        // The sign of the offset picks the mode: -0.4 belongs to Normal and 0.4 to Survival.
        var board = NewBoard(mode: offset < 0 ? BoardMode.Normal : BoardMode.Survival);
        board.SUM_ROW = 4;
        board.SUM_COL = 6;

        // The first index is the row and sets Y, the second is the column and sets X. With 4 rows
        // and 6 columns, cell (1, 1) gives X = 1 - 3.5 = -2.5 and Y = 1 - 2.5 = -1.5, plus the
        // offset. Index 0 is the margin, which has positions too.
        Assert.Equal(new Vector2(-2.5f, -1.5f + offset), board.getLocationByIndex(1, 1));
        Assert.Equal(new Vector2(2.5f, 1.5f + offset), board.getLocationByIndex(4, 6));
        Assert.Equal(new Vector2(-3.5f, -2.5f + offset), board.getLocationByIndex(0, 0));
        Assert.Equal(new Vector3(2.5f, 1.5f + offset, 376f), board.getLocationByIndexV3(4, 6));
        Assert.Equal(400f, board.getLocationByIndexV3(0, 3).Z);
    }

    [Fact]
    public void Tile_pitch_is_gap_plus_scaled_tile()
    {
        var board = NewBoard();
        board.SUM_ROW = 2;
        board.SUM_COL = 2;
        board.itemWidth = 0.5f;
        board.itemHeigh = 0.8f;
        board.space2Item = 0.1f;
        board.scaleItemSize = 2f;
        // Subtracting two neighbours on the diagonal cancels the centring and the mode offset,
        // leaving the pitch. The scale applies to the tile and not to the gap: 0.1 + 0.5 * 2 = 1.1
        // across and 0.1 + 0.8 * 2 = 1.7 up.
        var step = board.getLocationByIndex(2, 2) - board.getLocationByIndex(1, 1);
        Assert.Equal(1.1f, step.X, 5);
        Assert.Equal(1.7f, step.Y, 5);
    }

    [Fact]
    public void Deal_in_scale_follows_board_and_screen_with_the_mode_factor()
    {
        var normal = NewBoard();
        var survival = NewBoard(mode: BoardMode.Survival);
        foreach (var b in new[] { normal, survival }) { b.SUM_ROW = 9; b.SUM_COL = 6; b.fitScaleItemSize(1080, 1920); }
        // For 6 columns the product used at the end of this test would be about 1.07, yet exactly
        // 1 is expected here.
        Assert.Equal(1f, normal.scaleItemSize);
        Assert.Equal(0.96f, survival.scaleItemSize);

        normal.SUM_ROW = 4;
        normal.SUM_COL = 8;
        normal.fitScaleItemSize(1080, 1920);
        // Eight columns give 0.5625 * 0.6 * 19 / 8, about 0.80.
        Assert.Equal(1080f / 1920f * 0.6f * 19f / 8f, normal.scaleItemSize, 5);
    }

    [Fact]
    public void Flattening_keeps_the_margin_and_logs_the_highest_indices()
    {
        var log = new MemoryLog();
        // Built directly because NewBoard passes a null log, and this test reads the log.
        var board = new BoardCore(BoardMode.Normal, new SeededRandom(1), log, new FakeHost()).Load("ab", "ba");

        var flat = board.To1DArray(board.matrixItem);

        Assert.Equal(new[] { " hehe 3 tete 3" }, log.Lines);
        // A 2 by 2 board with its margin is 4 by 4, so the highest index is 3 both ways and 16
        // values come out, row by row. Row 1 is the last string, "ba", hence 1, 0 before 0, 1; -1
        // marks an empty cell.
        Assert.Equal(new[] { -1, -1, -1, -1, -1, 1, 0, -1, -1, 0, 1, -1, -1, -1, -1, -1 }, flat);
    }

    [Fact]
    public void Rebuilding_gives_back_the_matrix_with_a_fresh_tile_matrix()
    {
        var board = NewBoard().Load("a.cR", "Fd..", "ebTa").WithTiles();
        var before = (int[,])board.matrixItem.Clone();
        var flat = board.To1DArray(board.matrixItem);
        Assert.Equal(5 * 6, flat.Length);
        // The flat index is row * width + column, with the margin counted in the width: 2 * 6 + 3
        // = 15.
        Assert.Equal(before[2, 3], flat[2 * 6 + 3]);

        // With the old matrix gone, the sizes can't be taken from it, and the equal result below
        // must come from the flat array.
        board.matrixItem = new int[1, 1];
        // Three values beyond the 30 cells must be ignored.
        board.TO2DArray(flat.Concat(new[] { 7, 7, 7 }).ToArray());

        Assert.Equal(before, board.matrixItem);
        Assert.Equal(5, board.matrixItemObject.GetLength(0));
        Assert.Equal(6, board.matrixItemObject.GetLength(1));
        // WithTiles had put views on the occupied cells, so nulls throughout show that the old
        // views are not carried over.
        Assert.All(board.matrixItemObject.Cast<ITileView?>(), Assert.Null);
    }

    private static LevelConfig Levels(int current, params LevelS[] rows) => new(rows) { currentLevel = current };

    /// <summary>
    /// The values 2, 4, 33.5 and 3 are those the load test expects as rows, columns, timeLeft and
    /// SUM_MON_TYPE.
    /// </summary>
    private static readonly LevelS Row = new(2, 4, 33.5f, 3, 9, 2, DIRECTION_GP.DIRECTION_LEFT, 1, 0, 1);

    [Fact]
    public void Loading_a_level_copies_its_row_and_shows_level_and_hints()
    {
        var host = new FakeHost();
        // Level 12 lies beyond the five rows; a row must still be loaded while the labels show 12.
        // The rows are equal, so the check does not depend on which one is picked.
        var board = NewBoard(host, levels: Levels(12, Row, Row, Row, Row, Row));
        // Set before loading, because the load must show the hint count without resetting it.
        board.findCount = 4;

        board.getCurrentLevelInfor();

        Assert.Equal(Row, board.currentLv);
        Assert.Equal((2, 4, 3, 1), (board.SUM_ROW, board.SUM_COL, board.SUM_MON_TYPE, board.SUM_ROCKET_PAIR));
        Assert.Equal(33.5f, board.timeLeft);
        Assert.Equal(4, board.findCount);
        Assert.Equal("LV: 12", host.labels[BoardLabel.txtLevel]);
        Assert.Equal("LEVEL: 12", host.labels[BoardLabel.txtLevelWel]);
        Assert.Equal("12", host.labels[BoardLabel.txtLVGAmeOVer]);
        Assert.Equal("4", host.labels[BoardLabel.txtFindCount]);
        Assert.Equal("updateSlider", host.calls[^1]);
    }

    [Fact]
    public void Survival_level_load_keeps_its_time_and_shows_only_the_hints()
    {
        var host = new FakeHost();
        var board = NewBoard(host, mode: BoardMode.Survival, levels: Levels(5, Row, Row, Row, Row, Row));
        // Set to a value of its own before loading, so that copying the row's 33.5 over it would
        // show up below.
        board.timeLeft = Rules.SURVIVAL_POOL_SECONDS;
        board.findCount = 2;

        board.getCurrentLevelInfor();

        Assert.Equal(Row, board.currentLv);
        Assert.Equal(Rules.SURVIVAL_POOL_SECONDS, board.timeLeft);
        Assert.Equal(new[] { BoardLabel.txtFindCount }, host.labels.Keys);
        Assert.Equal(new[] { "txtFindCount=2", "updateSlider" }, host.calls);
    }

    [Fact]
    public void New_board_clears_the_old_views_then_deals_a_board_with_a_move()
    {
        var host = new FakeHost();
        var levels = new LevelConfig { currentLevel = 30 };
        var board = NewBoard(host, levels: levels);

        board.startInitMap();

        // The selection and the old views must go before anything else is asked of the host.
        Assert.Equal(new[] { "clearSelection", "destroyAllTileViews" }, host.calls.Take(2));
        // Dealing in the views comes last, when the new matrix is complete.
        Assert.Equal("startInitItemToMap", host.calls[^1]);
        // Levels count from 1 and the list from 0, so level 30 is entry 29.
        Assert.Equal(levels.listLV[29], board.currentLv);
        // Nine rows and a margin row on either side.
        Assert.Equal(11, board.matrixItem.GetLength(0));
        Assert.True(board.getTotalResults());
        Assert.Empty(board.listPos);
    }
}
