/*
 * Checks which pairs of tiles check2Item joins and which line it draws for them. A table of small
 * pictures fixes the preferred route where several exist, and random boards compare the verdict
 * with SearchJoins, a search written separately here. RecordingLine keeps the writes: the first
 * holds the raw corner points, and a bent path is followed by its smoothed form. While
 * isGetTotalResult is true, the board only answers and leaves the line alone.
 */
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.View;
using static Twinlink.Tests.Board.BoardFixtures;

namespace Twinlink.Tests.Board;

using BoardCore = Twinlink.Game.Board.Board;

public class PathFinderTests
{
    // Pictures list the top row first; cells are (row, column) with row 1 at the bottom.
    // An empty path means the pair must not join.
    public static TheoryData<string, string[], (int, int), (int, int), (int, int)[]> Cases => new()
    {
        { "straight across, first argument first", new[] { "xyzw", "a..a" }, (1, 4), (1, 1), new[] { (1, 4), (1, 1) } },
        { "adjacent in a row", new[] { "xy", "aa" }, (1, 1), (1, 2), new[] { (1, 1), (1, 2) } },
        { "straight up", new[] { "ax", ".y", "az" }, (1, 1), (3, 1), new[] { (1, 1), (3, 1) } },
        { "L along A's row first: 3 points", new[] { "xa", "a." }, (1, 1), (2, 2), new[] { (1, 1), (1, 2), (2, 2) } },
        { "L up A's column first: 4 points, first two equal", new[] { ".a", "ax" }, (1, 1), (2, 2), new[] { (1, 1), (1, 1), (2, 1), (2, 2) } },
        { "L from the second argument when it has the smaller column", new[] { ".a", "ax" }, (2, 2), (1, 1), new[] { (1, 1), (1, 1), (2, 1), (2, 2) } },
        { "Z with a vertical middle", new[] { "x..a", "y.zw", "a.uv" }, (1, 1), (3, 4), new[] { (1, 1), (1, 2), (3, 2), (3, 4) } },
        { "Z with a horizontal middle", new[] { "x.a", "...", "azw" }, (1, 1), (3, 3), new[] { (1, 1), (2, 1), (2, 3), (3, 3) } },
        { "U above before U below", new[] { "...", "aqa", "..." }, (2, 1), (2, 3), new[] { (2, 1), (3, 1), (3, 3), (2, 3) } },
        { "U right before U left", new[] { ".a.", ".q.", ".a." }, (1, 2), (3, 2), new[] { (1, 2), (1, 3), (3, 3), (3, 2) } },
        { "U below through the bottom margin", new[] { "xyzw", "aqa." }, (1, 1), (1, 3), new[] { (1, 1), (0, 1), (0, 3), (1, 3) } },
        { "U above through the top margin, first argument first", new[] { "aqa", "xyz" }, (2, 3), (2, 1), new[] { (2, 3), (3, 3), (3, 1), (2, 1) } },
        { "U right through the right margin", new[] { "xa", "yq", "za" }, (1, 2), (3, 2), new[] { (1, 2), (1, 3), (3, 3), (3, 2) } },
        { "U left through the left margin", new[] { "ax", "qy", "az" }, (1, 1), (3, 1), new[] { (1, 1), (1, 0), (3, 0), (3, 1) } },
        { "U right at the innermost free column", new[] { "xwa.", "yzv.", "a..." }, (1, 1), (3, 3), new[] { (1, 1), (1, 4), (3, 4), (3, 3) } },
        { "enclosed tile", new[] { "xyz", "waq", "uva" }, (2, 2), (1, 3), Array.Empty<(int, int)>() },
        { "diagonal on a full 2x2", new[] { "ab", "ba" }, (1, 1), (2, 2), Array.Empty<(int, int)>() },
        { "different codes side by side", new[] { "..", "ab" }, (1, 1), (1, 2), Array.Empty<(int, int)>() },
        { "rocket and picture", new[] { "..", "Ra" }, (1, 1), (1, 2), Array.Empty<(int, int)>() },
        { "bonus find and bonus time", new[] { "F..", "..T" }, (2, 1), (1, 3), Array.Empty<(int, int)>() },
        { "two rockets", new[] { "R.", "xR" }, (2, 1), (1, 2), new[] { (2, 1), (2, 2), (1, 2) } },
        { "two bonus time tiles", new[] { "T.", ".T" }, (2, 1), (1, 2), new[] { (2, 1), (2, 1), (1, 1), (1, 2) } },
    };

    /// <summary>
    /// The order of the expected points matters, as does a repeated start: an L that goes up the
    /// column first is stored as (1,1), (1,1), (2,1), (2,2), while one along the row first has just
    /// three points.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Finds_the_expected_path(string name, string[] picture, (int, int) first, (int, int) second, (int, int)[] expected)
    {
        var board = NewBoard().Load(picture);
        var line = new RecordingLine();
        board.lineR = line;
        var a = new GridIndex(first.Item1, first.Item2);
        var b = new GridIndex(second.Item1, second.Item2);

        bool joined = board.check2Item(a, b);

        Assert.True(joined == expected.Length > 0, name);
        if (!joined)
        {
            // A refused pair must not leave even a partial line behind.
            Assert.Empty(line.writes);
            return;
        }
        // The line holds world positions, so they are turned back into cells before the
        // comparison.
        var raw = line.writes[0].Select(p => CellOf(board, p)).Select(c => (c.x, c.y)).ToArray();
        Assert.Equal(expected, raw);
        Assert.All(line.writes[0], p => Assert.Equal(0f, p.Z));
        // A straight path has no corner to smooth and is written once. For 3 or 4 points the line
        // must end up as the smoothed form of its own first write.
        if (expected.Length == 2)
            Assert.Single(line.writes);
        else
            Assert.Equal(LineSmoothing.smoothLineRender(line.writes[0]), line.current);

        // Answer-only: same verdict, the line stays as it was.
        int writes = line.writes.Count;
        board.isGetTotalResult = true;
        Assert.True(board.check2Item(a, b));
        Assert.Equal(writes, line.writes.Count);
    }

    [Fact]
    public void Finds_a_path_without_a_line_at_all()
    {
        // No line is assigned here although the flag is not set to answer-only, so finding an L
        // path must not depend on having something to draw on.
        var board = NewBoard().Load("xa", "a.");
        Assert.True(board.check2Item(new GridIndex(1, 1), new GridIndex(2, 2)));
    }

    [Fact]
    public void Line_helpers_test_only_the_cells_strictly_between()
    {
        // Row 2 is "a.b" and row 1 is "cde". Columns 1 to 3 are clear in row 2 but blocked by d in
        // row 1; equal or neighbouring ends have nothing between them and pass. Either end may
        // come first, and column 4 is the empty right margin.
        var board = NewBoard().Load("a.b", "cde");
        Assert.True(board.checkLineX(1, 3, 2));
        Assert.True(board.checkLineX(3, 1, 2));
        Assert.False(board.checkLineX(1, 3, 1));
        Assert.True(board.checkLineX(2, 2, 1));
        Assert.True(board.checkLineX(1, 2, 1));
        Assert.False(board.checkLineY(0, 3, 1));
        Assert.True(board.checkLineY(3, 0, 4));
        Assert.True(board.checkLineY(1, 2, 2));
    }

    /// <summary>Random boards against an independent search: at most three segments through empty
    /// cells, margin included. Drawn paths must be real paths between the two cells.</summary>
    [Fact]
    public void Joins_exactly_the_pairs_a_three_segment_search_joins()
    {
        // The fixed seed makes each run test the same boards. Upper bounds of Next are exclusive,
        // so boards have 1 to 6 rows, 1 to 7 columns and 1 to 3 codes; few codes make equal pairs
        // common.
        var rng = new Random(20240611);
        int pairs = 0, joined = 0;
        for (int round = 0; round < 600; round++)
        {
            int rows = rng.Next(1, 7), cols = rng.Next(1, 8);
            double fill = rng.NextDouble() * 0.8 + 0.2;
            int codes = rng.Next(1, 4);
            var picture = Enumerable.Range(0, rows)
                .Select(_ => new string(Enumerable.Range(0, cols)
                    .Select(_ => rng.NextDouble() < fill ? (char)('a' + rng.Next(codes)) : '.').ToArray()))
                .ToArray();
            var board = NewBoard().Load(picture);
            var tiles = new List<GridIndex>();
            for (int x = 1; x <= rows; x++)
                for (int y = 1; y <= cols; y++)
                    if (board.matrixItem[x, y] != TileCodes.EMPTY) tiles.Add(new GridIndex(x, y));
            if (tiles.Count < 2) continue;

            for (int k = 0; k < 8; k++)
            {
                var a = tiles[rng.Next(tiles.Count)];
                var b = tiles[rng.Next(tiles.Count)];
                // The same tile drawn twice is not a pair, so the draw is dropped and not counted.
                if (a == b) continue;
                pairs++;
                bool expected = SearchJoins(board.matrixItem, a, b);

                var line = new RecordingLine();
                board.lineR = line;
                // The answer-only call comes first and must leave the line empty; writes[0] after
                // the second call is then certain to be the path drawn by that call.
                board.isGetTotalResult = true;
                Assert.Equal(expected, board.check2Item(a, b));
                Assert.Empty(line.writes);

                board.isGetTotalResult = false;
                Assert.Equal(expected, board.check2Item(a, b));
                if (expected)
                {
                    joined++;
                    AssertRealPath(board, line.writes[0].Select(p => CellOf(board, p)).ToList(), a, b);
                }
                else Assert.Empty(line.writes);
            }
        }
        // Guards against an empty success: with too few pairs, or hardly any that join, the
        // comparison would pass without proving much.
        Assert.True(pairs > 3000 && joined > 500, $"{pairs} pairs, {joined} joined");
    }

    private static void AssertRealPath(BoardCore board, List<GridIndex> points, GridIndex a, GridIndex b)
    {
        // Two to four points make one to three segments, a repeated start included.
        Assert.InRange(points.Count, 2, 4);
        // Both sides are sorted because the path may start from either tile.
        Assert.Equal(new[] { a, b }.OrderBy(c => c.x).ThenBy(c => c.y), new[] { points[0], points[^1] }.OrderBy(c => c.x).ThenBy(c => c.y));
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var (p, q) = (points[i], points[i + 1]);
            // This check must come before the walk below, which on a slanted segment could step
            // past q and not end.
            Assert.True(p.x == q.x || p.y == q.y, "segments are axis-parallel");
            int dx = Math.Sign(q.x - p.x), dy = Math.Sign(q.y - p.y);
            // The walk stops before q, so a corner is checked as the start of the next segment and
            // the final tile is not checked at all. The start tile is skipped by value, and a
            // segment between two equal points has no steps.
            for (var c = p; c != q; c = new GridIndex(c.x + dx, c.y + dy))
                if (c != points[0])
                    Assert.Equal(TileCodes.EMPTY, board.matrixItem[c.x, c.y]);
        }
    }

    /// <summary>Cells reachable with k segments, k = 1..3, casting straight runs from the cells
    /// reached with k - 1.</summary>
    private static bool SearchJoins(int[,] m, GridIndex a, GridIndex b)
    {
        // Tiles with different codes do not join, however open the way between them is.
        if (m[a.x, a.y] != m[b.x, b.y]) return false;
        int rows = m.GetLength(0), cols = m.GetLength(1);
        var reached = new bool[rows, cols];
        var frontier = new List<GridIndex> { a };
        reached[a.x, a.y] = true;
        (int, int)[] dirs = { (1, 0), (-1, 0), (0, 1), (0, -1) };
        // Three segments mean at most two bends. For a U below, segment 1 reaches row 0, segment 2
        // runs along it, and segment 3 goes up into b.
        for (int segment = 1; segment <= 3; segment++)
        {
            var next = new List<GridIndex>();
            foreach (var from in frontier)
                foreach (var (dx, dy) in dirs)
                    for (int x = from.x + dx, y = from.y + dy; x >= 0 && y >= 0 && x < rows && y < cols; x += dx, y += dy)
                    {
                        // The target is tested before emptiness because b itself holds a tile and
                        // would otherwise end the run as an obstacle.
                        if (x == b.x && y == b.y) return true;
                        if (m[x, y] != TileCodes.EMPTY) break;
                        // A cell already reached is not queued again, since it was cast from in
                        // all directions with no more segments. The run still goes on past it, as
                        // new cells may lie beyond.
                        if (!reached[x, y]) { reached[x, y] = true; next.Add(new GridIndex(x, y)); }
                    }
            frontier = next;
        }
        return false;
    }
}
