/*
 * Checks how a board is filled with tile codes: exact draws and cells with scripted random
 * numbers, and counts, code ranges and the empty margin with seeded ones. Tests set up a level
 * row, call getCurrentLevelInfor so the board takes on its size and counts, and only then call
 * genMatrixMonsterType to fill matrixItem. Playable cells start at index 1, because a frame one
 * cell wide surrounds them.
 */
using Twinlink.Engine;
using Twinlink.Game.Board;
using static Twinlink.Tests.Board.BoardFixtures;

namespace Twinlink.Tests.Board;

using BoardCore = Twinlink.Game.Board.Board;

public class GenerationTests
{
    private static BoardCore Generate(int rows, int cols, int pictures, int rockets, int find, int time, IRandomSource random)
    {
        // The same row fills all five places of the config, so the board gets these values
        // whichever of them the current level selects.
        var row = new LevelS(rows, cols, 60f, pictures, 0, 0, DIRECTION_GP.DIRECT_NONE, rockets, find, time);
        var board = NewBoard(random: random, levels: new LevelConfig(new[] { row, row, row, row, row }));
        board.getCurrentLevelInfor();
        board.genMatrixMonsterType();
        return board;
    }

    /// <summary>Rows of tile codes, row 1 first.</summary>
    private static int[][] Rows(BoardCore b) =>
        Enumerable.Range(1, b.SUM_ROW).Select(x => Enumerable.Range(1, b.SUM_COL).Select(y => b.matrixItem[x, y]).ToArray()).ToArray();

    [Fact]
    public void Pictures_go_from_the_highest_code_down_then_random_pairs_draw_their_code_last()
    {
        // Draws 0, 0 put code 1 on (1,1) and (1,2), and the next 0, 0 put code 0 on (1,3) and
        // (1,4). Each later triple is cell, cell, code: 0, 0, 1 gives the pair in row 2 code 1,
        // twice.
        var random = new ScriptedRandom(0, 0, 0, 0, 0, 0, 1, 0, 0, 1);
        var board = Generate(2, 4, 2, 0, 0, 0, random);

        // The upper bound falls from 8 to 1 as free cells are used up; the two extra (0, 2)
        // requests, each after a pair of cells, choose between the two pictures.
        Assert.Equal(new[] { (0, 8), (0, 7), (0, 6), (0, 5), (0, 4), (0, 3), (0, 2), (0, 2), (0, 1), (0, 2) }, random.asked);
        Assert.Equal(new[] { new[] { 1, 1, 0, 0 }, new[] { 1, 1, 1, 1 } }, Rows(board));
        Assert.Empty(board.listPos);
        Assert.True(MarginEmpty(board.matrixItem));
    }

    [Fact]
    public void Special_pairs_come_first_from_cells_drawn_at_random()
    {
        // Index 3 is (2,2) and index 0 is (1,1), which take P; of the two cells left, index 1 is
        // (2,1), and both take P + 1. No cell remains for the five pictures.
        var random = new ScriptedRandom(3, 0, 1, 0);
        var board = Generate(2, 2, 5, 1, 1, 0, random);

        Assert.Equal(new[] { (0, 4), (0, 3), (0, 2), (0, 1) }, random.asked);
        Assert.Equal(new[] { new[] { P, P + 1 }, new[] { P + 1, P } }, Rows(board));
    }

    [Theory]
    [InlineData(2, 2, 3, 0, 0, 0, "1:2 2:2")]
    [InlineData(2, 2, 3, 1, 1, 0, "32:2 33:2")]
    [InlineData(2, 2, 3, 0, 1, 1, "33:2 34:2")]
    [InlineData(4, 4, 8, 0, 0, 0, "0:2 1:2 2:2 3:2 4:2 5:2 6:2 7:2")]
    [InlineData(2, 4, 1, 0, 0, 0, "0:8")]
    public void Code_counts_of_small_boards(int rows, int cols, int pictures, int rockets, int find, int time, string counts)
    {
        var board = Generate(rows, cols, pictures, rockets, find, time, new SeededRandom(3));
        var actual = CodeCounts(board.matrixItem, rows, cols).OrderBy(kv => kv.Key).Select(kv => $"{kv.Key}:{kv.Value}");
        Assert.Equal(counts, string.Join(" ", actual));
    }

    [Fact]
    public void Few_pictures_on_many_cells_are_all_present_in_even_counts()
    {
        // Sixteen cells make eight pairs: one pair of each picture is certain and the other six
        // draw their code, so only the total and evenness are fixed.
        var board = Generate(4, 4, 2, 0, 0, 0, new SeededRandom(11));
        var counts = CodeCounts(board.matrixItem, 4, 4);
        Assert.Equal(new[] { 0, 1 }, counts.Keys.Order());
        Assert.All(counts.Values, n => Assert.True(n >= 2 && n % 2 == 0));
        Assert.Equal(16, counts.Values.Sum());
    }

    public static TheoryData<int> TableLevels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= LevelTable.rows().Length; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(TableLevels))]
    public void Boards_of_every_level_are_full_paired_and_framed(int level)
    {
        for (int seed = 0; seed < 5; seed++)
        {
            var levels = new LevelConfig { currentLevel = level };
            // The seed depends only on the round and the level, so a failing board comes back on
            // the next run.
            var board = NewBoard(random: new SeededRandom(seed * 31 + level), levels: levels);
            board.getCurrentLevelInfor();
            board.genMatrixMonsterType();
            var row = board.currentLv;

            Assert.Equal((row.row + 2, row.col + 2), (board.matrixItem.GetLength(0), board.matrixItem.GetLength(1)));
            Assert.True(MarginEmpty(board.matrixItem));
            var counts = CodeCounts(board.matrixItem, row.row, row.col);
            Assert.False(counts.ContainsKey(TileCodes.EMPTY));
            Assert.All(counts, kv => Assert.True(kv.Value % 2 == 0, $"code {kv.Key} {kv.Value} times"));
            Assert.Equal(2 * row.sumRocketPair, counts.GetValueOrDefault(P));
            Assert.Equal(2 * row.findCountItemBonus, counts.GetValueOrDefault(P + 1));
            Assert.Equal(2 * row.timeItemBonus, counts.GetValueOrDefault(P + 2));
            Assert.All(counts.Keys.Where(c => c < P), c => Assert.InRange(c, 0, row.maxItem - 1));
            int free = row.row * row.col - 2 * (row.sumRocketPair + row.findCountItemBonus + row.timeItemBonus);
            int present = counts.Keys.Count(c => c < P);
            // Each picture gets one pair before any repeats, unless cells run out: 4 free cells
            // and 3 pictures give min(3, 2) = 2 different codes.
            Assert.Equal(Math.Min(row.maxItem, free / 2), present);
        }
    }

    [Fact]
    public void A_seed_replays_the_board()
    {
        var one = Generate(9, 8, 30, 2, 1, 1, new SeededRandom(99));
        var two = Generate(9, 8, 30, 2, 1, 1, new SeededRandom(99));
        var other = Generate(9, 8, 30, 2, 1, 1, new SeededRandom(100));
        Assert.Equal(one.matrixItem, two.matrixItem);
        Assert.NotEqual(one.matrixItem, other.matrixItem);
    }
}
