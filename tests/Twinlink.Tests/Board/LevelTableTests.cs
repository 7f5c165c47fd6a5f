/*
 * Holds the built-in level table to the rules a playable board needs: valid rows, sensible time,
 * and a size that fits the view in both modes. It also checks LevelConfig, which turns a level
 * number into a row and goes on past the end of the table. Level numbers start at 1 while row
 * indexes start at 0.
 */
using Twinlink.Game.Board;

namespace Twinlink.Tests.Board;

public class LevelTableTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= LevelTable.rows().Length; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_row_keeps_the_board_rules(int level)
    {
        var row = LevelTable.rows()[level - 1];
        Assert.True(LevelTable.isValidRow(row, TileCodes.P, LevelTable.backgroundCount, out var reason), $"level {level}: {reason}");
        Assert.InRange(row.row, 1, 9);
        Assert.InRange(row.col, 1, 8);
        // Generous at the start, where a newcomer earns five stars, and about twice a practised
        // player's pace on the large boards, where an expert must keep four stars.
        float secondsPerPair = row.time / (row.row * row.col / 2);
        // A board of 9 by 8 has 36 pairs, so its time must lie between 72 and 288.
        Assert.InRange(secondsPerPair, 2f, 8f);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_board_fits_the_portrait_view_below_the_top_bar(int level)
    {
        var row = LevelTable.rows()[level - 1];
        foreach (var mode in new[] { BoardMode.Normal, BoardMode.Survival })
        {
            float scale = mode.tileScaleFactor * BoardLayout.scaleFor(row.row, row.col, 9f, 16f);
            float stepX = BoardLayout.space2Item + BoardLayout.itemWidth * scale;
            float stepY = BoardLayout.space2Item + BoardLayout.itemHeigh * scale;
            // Margin included: C + 2 columns and R + 2 rows of cells around the board's centre.
            float halfWidth = stepX * (row.col + 2) / 2f;
            float halfHeight = stepY * (row.row + 2) / 2f;
            float half = BoardLayout.worldHeight / 2f;
            // 5.625 is the width of a 9:16 view that is 10 units high; half of it lies on each
            // side of the centre.
            Assert.True(halfWidth <= 5.625f / 2f, $"level {level} {mode}: {2 * halfWidth} wide");
            Assert.True(mode.boardOffsetY + halfHeight <= half - BoardLayout.topBarHeight, $"level {level} {mode}: top at {mode.boardOffsetY + halfHeight}");
            Assert.True(mode.boardOffsetY - halfHeight >= -half, $"level {level} {mode}: bottom at {mode.boardOffsetY - halfHeight}");
        }
    }

    [Fact]
    public void Table_is_long_enough_and_opens_gently()
    {
        var rows = LevelTable.rows();
        Assert.True(rows.Length >= 25);
        var first = rows[0];
        Assert.Equal(DIRECTION_GP.DIRECT_NONE, first.direction);
        Assert.Equal(0, first.sumRocketPair + first.findCountItemBonus + first.timeItemBonus);
        // The last five rows are the ones repeated beyond the table, so each must have the largest
        // cell count and at least as many pictures as the row just before them.
        Assert.All(rows.TakeLast(5), r => Assert.True(r.row * r.col >= rows.Max(x => x.row * x.col) && r.maxItem >= rows[^6].maxItem));
    }

    /// <summary>
    /// With 30 rows, level 30 uses index 29, levels 31 to 34 step back through 28 to 25, and level
    /// 35 starts again at 29. Level 0 falls back to index 0.
    /// </summary>
    [Theory]
    [InlineData(30, 1, 0)]
    [InlineData(30, 30, 29)]
    [InlineData(30, 31, 28)]
    [InlineData(30, 34, 25)]
    [InlineData(30, 35, 29)]
    [InlineData(30, 36, 28)]
    [InlineData(30, 40, 29)]
    [InlineData(7, 7, 6)]
    [InlineData(7, 8, 5)]
    [InlineData(7, 11, 2)]
    [InlineData(7, 12, 6)]
    [InlineData(7, 17, 6)]
    [InlineData(7, 0, 0)]
    public void Levels_past_the_table_cycle_backwards_through_the_last_five_rows(int tableRows, int level, int row)
    {
        // Each row carries its own index as its time, so the time read back tells which row was
        // chosen.
        var config = new LevelConfig(Enumerable.Range(0, tableRows).Select(i => new LevelS(2, 2, i, 1, 0, 0, 0, 0, 0, 0)).ToArray());
        Assert.Equal(row, config.levelRowIndex(level));
        Assert.Equal((float)row, config.levelRow(level).time);
    }

    [Fact]
    public void Rows_are_values_and_each_holder_has_its_own_copy()
    {
        var a = new LevelConfig();
        var b = new LevelConfig();
        // Writes to one holder's array and to a copied row must not show up in the other holder or
        // in a fresh table; shared rows would let one game change another's levels.
        a.listLV[0].row = 99;
        var copy = b.listLV[1];
        copy.row = 77;
        Assert.NotEqual(99, b.listLV[0].row);
        Assert.NotEqual(77, b.listLV[1].row);
        Assert.NotEqual(99, LevelTable.rows()[0].row);
    }

    /// <summary>
    /// Each case breaks one rule: 9 cells cannot be paired, three special pairs need 6 cells where
    /// there are 4, and 33 pictures would run into the special codes, which start at 32.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 1, 0, 0, 0, "odd")]
    [InlineData(2, 2, 1, 2, 1, 0, "fit")]
    [InlineData(2, 2, 33, 0, 0, 0, "picture")]
    [InlineData(2, 2, 0, 0, 0, 0, "picture")]
    [InlineData(2, 2, 1, 0, 0, 6, "background")]
    public void Row_check_names_the_broken_rule(int rows, int cols, int pictures, int rockets, int find, int bg, string word)
    {
        var row = new LevelS(rows, cols, 10f, pictures, 0, bg, DIRECTION_GP.DIRECT_NONE, rockets, find, 0);
        Assert.False(LevelTable.isValidRow(row, TileCodes.P, LevelTable.backgroundCount, out var reason));
        Assert.Contains(word, reason);
    }
}
