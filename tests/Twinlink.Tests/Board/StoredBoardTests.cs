/*
 * Checks how StoredBoard.isValidStoredBoard judges a saved board given as one flat array. Stored()
 * holds a tile in the margin and is refused as it stands; the tests turn a fresh copy into a good
 * board, then spoil that in a different way for each bad case and look for the matching reason.
 */
using Twinlink.Engine;
using Twinlink.Game.Board;
using static Twinlink.Tests.Board.BoardFixtures;

namespace Twinlink.Tests.Board;

public class StoredBoardTests
{
    private static readonly LevelS Row = new(2, 3, 20f, 3, 0, 0, DIRECTION_GP.DIRECT_NONE, 0, 0, 0);

    // A 2 x 3 board with its margin: 4 rows of 5 values.
    private static int[] Stored() => new[]
    {
        -1, -1, -1, -1, -1,
        -1,  0,  P, -1, -1,
        -1,  P,  0, 34, 34,
        -1, -1, -1, -1, -1,
    };

    [Fact]
    public void Saved_boards_pass_and_extra_values_are_ignored()
    {
        var board = NewBoard(levels: new LevelConfig { currentLevel = 20 });
        board.startInitMap();
        var flat = board.To1DArray(board.matrixItem);
        Assert.True(StoredBoard.isValidStoredBoard(flat, board.currentLv, P, out var reason), reason);
        Assert.Equal("", reason);

        Assert.False(StoredBoard.isValidStoredBoard(Stored(), Row, P, out _), "tile in the margin at (2, 4)");
        var good = Stored();
        // A flat index is row * 5 + column, so these two lines move the 34 from (2, 4) to (1, 3):
        // out of the margin, with both 34s still on the board.
        good[2 * 5 + 4] = -1;
        good[1 * 5 + 3] = 34;
        Assert.True(StoredBoard.isValidStoredBoard(good, Row, P, out reason), reason);
        Assert.True(StoredBoard.isValidStoredBoard(good.Concat(new[] { 5, 9 }).ToArray(), Row, P, out _));
    }

    public static TheoryData<string, int[]?, string> BadBoards()
    {
        int[] Good() { var b = Stored(); b[2 * 5 + 4] = -1; b[1 * 5 + 3] = 34; return b; }
        int[] With(int k, int v) { var b = Good(); b[k] = v; return b; }
        // Two cells change so that a fault can stand alone: Swap(9, 0, 6, -1) moves the 0 from (1,
        // 1) to (1, 4), which leaves two 0s and only the margin to complain about.
        int[] Swap(int k, int v, int k2, int v2) { var b = With(k, v); b[k2] = v2; return b; }
        return new()
        {
            { "missing", null, "0 values" },
            { "short", Good().Take(19).ToArray(), "19 values, level needs 20" },
            { "below empty", Swap(6, -2, 12, -1), "code -2" },
            { "above the specials", Swap(8, 35, 13, 35), "code 35" },
            { "tile in the bottom margin", Swap(2, 1, 8, 1), "margin at (0, 2)" },
            { "tile in the right margin", Swap(9, 0, 6, -1), "margin at (1, 4)" },
            { "odd count", With(8, 0), "code 0 3 times" },
        };
    }

    [Theory]
    [MemberData(nameof(BadBoards))]
    public void Bad_boards_are_refused_with_the_reason(string name, int[]? flat, string reason)
    {
        Assert.False(StoredBoard.isValidStoredBoard(flat, Row, P, out var why), name);
        Assert.Contains(reason, why);
    }
}
