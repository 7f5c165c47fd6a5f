using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;

namespace Twinlink.Tests.Board;

using BoardCore = Twinlink.Game.Board.Board;

/// <summary>Records what the board asks of its screen.</summary>
internal sealed class FakeHost : IBoardHost
{
    public bool playing = true;
    public readonly List<string> calls = new();
    public readonly Dictionary<BoardLabel, string> labels = new();

    public bool isGamePlaying() => playing;
    public void clearSelection() => calls.Add("clearSelection");
    public void destroyAllTileViews() => calls.Add("destroyAllTileViews");
    public void startInitItemToMap() => calls.Add("startInitItemToMap");
    public void updateSlider() => calls.Add("updateSlider");
    public void setLabel(BoardLabel label, string text) { labels[label] = text; calls.Add($"{label}={text}"); }
    public void playClickSound() => calls.Add("click");
    public void playWrong() => calls.Add("wrong");
}

internal sealed class FakeTile : ITileView
{
    public int itemType { get; set; }
    public int locationIndexX { get; set; }
    public int locationIndexY { get; set; }
    public bool isSuggested;
    public void setSuggested(bool isSug) => isSuggested = isSug;
    public void disSellected() { }
}

/// <summary>A line that keeps every point list written to it: each new point count starts a new
/// list, so the first list is the raw path and the second its smoothed form.</summary>
internal sealed class RecordingLine : IConnectionLine
{
    public readonly List<List<Vector3>> writes = new();
    private List<Vector3> points = new();

    public int positionCount
    {
        get => points.Count;
        set { points = Enumerable.Repeat(Vector3.Zero, value).ToList(); writes.Add(points); }
    }

    public Vector3 GetPosition(int index) => points[index];
    public void SetPosition(int index, Vector3 point) => points[index] = point;
    public IReadOnlyList<Vector3> current => points;
}

/// <summary>Answers each draw from a script (0 once it runs out) and records the ranges asked.</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> script;
    public readonly List<(int min, int max)> asked = new();

    public ScriptedRandom(params int[] values) { script = new Queue<int>(values); }

    public int Range(int minInclusive, int maxExclusive)
    {
        asked.Add((minInclusive, maxExclusive));
        return script.Count > 0 ? script.Dequeue() : minInclusive;
    }
}

internal static class BoardFixtures
{
    public const int P = TileCodes.P;

    /// <summary>A board with unit tiles and no gap, so cell (x, y) lies at world
    /// (y - (C + 1) / 2, x - (R + 1) / 2 + offset).</summary>
    public static BoardCore NewBoard(FakeHost? host = null, IRandomSource? random = null, BoardMode? mode = null,
        LevelConfig? levels = null, int pictures = P)
    {
        return new BoardCore(mode ?? BoardMode.Normal, random ?? new SeededRandom(7), NullLog.Instance,
            host ?? new FakeHost(), pictures, levels ?? new LevelConfig())
        {
            itemWidth = 1f,
            itemHeigh = 1f,
            space2Item = 0f,
        };
    }

    /// <summary>Loads a picture of the tile cells, top row first as on screen (so the last string
    /// is row 1), and surrounds it with the margin.</summary>
    public static BoardCore Load(this BoardCore board, params string[] topFirst)
    {
        int rows = topFirst.Length, cols = topFirst[0].Length;
        board.SUM_ROW = rows;
        board.SUM_COL = cols;
        board.matrixItem = Support.BoardFixture.Matrix(topFirst);
        board.matrixItemObject = new ITileView?[rows + 2, cols + 2];
        return board;
    }

    /// <summary>A tile view on every occupied cell, as the deal-in leaves them.</summary>
    public static BoardCore WithTiles(this BoardCore board)
    {
        for (int x = 1; x <= board.SUM_ROW; x++)
            for (int y = 1; y <= board.SUM_COL; y++)
                if (board.matrixItem[x, y] != TileCodes.EMPTY)
                    board.matrixItemObject[x, y] = new FakeTile { itemType = board.matrixItem[x, y], locationIndexX = x, locationIndexY = y };
        return board;
    }

    /// <summary>The grid index of a world point written by the unit layout of <see cref="NewBoard"/>.</summary>
    public static GridIndex CellOf(BoardCore board, Vector3 p) =>
        new((int)MathF.Round(p.Y - board.mode.boardOffsetY + (board.SUM_ROW + 1) / 2f),
            (int)MathF.Round(p.X + (board.SUM_COL + 1) / 2f));

    public static Dictionary<int, int> CodeCounts(int[,] m, int rows, int cols)
    {
        var counts = new Dictionary<int, int>();
        for (int x = 1; x <= rows; x++)
            for (int y = 1; y <= cols; y++)
                counts[m[x, y]] = counts.GetValueOrDefault(m[x, y]) + 1;
        return counts;
    }

    public static bool MarginEmpty(int[,] m)
    {
        int rows = m.GetLength(0), cols = m.GetLength(1);
        for (int x = 0; x < rows; x++)
            for (int y = 0; y < cols; y++)
                if ((x == 0 || y == 0 || x == rows - 1 || y == cols - 1) && m[x, y] != TileCodes.EMPTY) return false;
        return true;
    }
}
