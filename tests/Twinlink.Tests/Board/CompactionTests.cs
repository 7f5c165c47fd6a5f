using Twinlink.Game.Board;

namespace Twinlink.Tests.Board;

public class CompactionTests
{
    // Boards are drawn in text as the play fixtures draw them.
    private static int[,] Board(params string[] rowsTopFirst) => Support.BoardFixture.Matrix(rowsTopFirst);

    private static string[] Render(int[,] m)
    {
        var r = m.GetLength(0) - 2;
        var c = m.GetLength(1) - 2;
        return Enumerable.Range(0, r).Select(k =>
            new string(Enumerable.Range(1, c).Select(y => m[r - k, y] == -1 ? '.' : (char)('a' + m[r - k, y])).ToArray())).ToArray();
    }

    private static string[] Apply(int[,] m, List<TileMove> moves)
    {
        foreach (var mv in moves)
        {
            m[mv.toRow, mv.toCol] = m[mv.fromRow, mv.fromCol];
            m[mv.fromRow, mv.fromCol] = -1;
        }
        return Render(m);
    }

    [Theory]
    // one row of eight, removed cells at columns 3 and 6: c d then e f
    [InlineData(Compaction.LEFT, new[] { "ab.cd.ef" }, 1, 3, 1, 6, new[] { "abcdef.." }, "1,3<1,4 1,4<1,5 1,5<1,7 1,6<1,8")]
    // adjacent at 3 and 4: everything beyond moves by two
    [InlineData(Compaction.LEFT, new[] { "ab..cdef" }, 1, 4, 1, 3, new[] { "abcdef.." }, "1,3<1,5 1,4<1,6 1,5<1,7 1,6<1,8")]
    [InlineData(Compaction.RIGHT, new[] { "ab.cd.ef" }, 1, 3, 1, 6, new[] { "..abcdef" }, "1,6<1,5 1,5<1,4 1,4<1,2 1,3<1,1")]
    // same column of a LEFT level: two lanes, each slides by one
    [InlineData(Compaction.LEFT, new[] { "a.bc", "d.ef" }, 2, 2, 1, 2, new[] { "abc.", "def." }, "2,2<2,3 2,3<2,4 1,2<1,3 1,3<1,4")]
    // same row of an UP level: each column slides up; the lowest cells empty
    [InlineData(Compaction.UP, new[] { "ab", "..", "cd" }, 2, 1, 2, 2, new[] { "ab", "cd", ".." }, "2,1<1,1 2,2<1,2")]
    [InlineData(Compaction.DOWN, new[] { "ab", "..", "cd" }, 2, 2, 2, 1, new[] { "..", "ab", "cd" }, "2,2<3,2 2,1<3,1")]
    // removed at the outward end of the run: nothing to move
    [InlineData(Compaction.LEFT, new[] { "abc..." }, 1, 4, 1, 5, new[] { "abc..." }, "")]
    [InlineData(Compaction.NONE, new[] { "a..b" }, 1, 2, 1, 3, new[] { "a..b" }, "")]
    public void Lanes_close_their_gaps_towards_the_level_side(int dir, string[] before, int i1, int j1, int i2, int j2, string[] after, string order)
    {
        var m = Board(before);
        var rows = before.Length;
        var cols = before[0].Length;
        var moves = Compaction.Plan(m, rows, cols, dir, i1, j1, i2, j2);
        Assert.Equal(order, string.Join(" ", moves.Select(mv => $"{mv.toRow},{mv.toCol}<{mv.fromRow},{mv.fromCol}")));
        Assert.Equal(before, Render(m)); // the plan leaves the board alone
        Assert.Equal(after, Apply(m, moves));
    }
}
