using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;

namespace Twinlink.Bench;

/// <summary>A line kept in memory, as the renderer would keep it.</summary>
internal sealed class MemoryLine : IConnectionLine
{
    private readonly List<Vector3> points = new();

    public int positionCount
    {
        get => points.Count;
        set
        {
            if (value < points.Count) points.RemoveRange(value, points.Count - value);
            while (points.Count < value) points.Add(Vector3.Zero);
        }
    }

    public Vector3 GetPosition(int index) => points[index];
    public void SetPosition(int index, Vector3 point) => points[index] = point;
}

internal static class BenchBoards
{
    /// <summary>The last level with the largest board of the table: its hardest row.</summary>
    public static int LargestLevel()
    {
        var rows = LevelTable.rows();
        int best = 0;
        for (int i = 1; i < rows.Length; i++)
            if (rows[i].row * rows[i].col >= rows[best].row * rows[best].col) best = i;
        return best + 1;
    }

    /// <summary>A freshly generated board of the largest level with a move on it.</summary>
    public static Board NewLargest(int seed)
    {
        var board = new Board(BoardMode.Normal, new SeededRandom(seed), NullLog.Instance, NullBoardHost.Instance,
            levels: new LevelConfig { currentLevel = LargestLevel() });
        board.startInitMap();
        return board;
    }

    /// <summary>A full board of the largest level on which no pair can be joined: cell k of the
    /// rows is paired with cell k + half, never a neighbour and never on the same side, and the
    /// few codes used twice go to pairs far apart. The board's codes are those of that level.</summary>
    public static Board StuckLargest(int seed)
    {
        var board = NewLargest(seed);
        int rows = board.SUM_ROW, cols = board.SUM_COL, half = rows * cols / 2;
        var row = board.currentLv;
        int p = board.pictureCount;
        // Codes by pair: the level's special pairs, then its pictures, the first pictures again
        // until every pair has one.
        var byPair = new List<int>();
        for (int i = 0; i < row.sumRocketPair; i++) byPair.Add(TileCodes.rocket(p));
        for (int i = 0; i < row.findCountItemBonus; i++) byPair.Add(TileCodes.bonusFind(p));
        for (int i = 0; i < row.timeItemBonus; i++) byPair.Add(TileCodes.bonusTime(p));
        for (int i = 0; byPair.Count < half; i++) byPair.Add(i % row.maxItem);
        // A code held by two pairs goes to pairs k and k + 18 (k from 9), far apart on the board.
        var doubled = byPair.GroupBy(c => c).Where(g => g.Count() == 2).Select(g => g.Key).ToList();
        var single = new Queue<int>(byPair.GroupBy(c => c).Where(g => g.Count() == 1).Select(g => g.Key));
        if (byPair.GroupBy(c => c).Any(g => g.Count() > 2)) throw new InvalidOperationException("a code on more than two pairs");
        var pairCodes = new int[half];
        Array.Fill(pairCodes, TileCodes.EMPTY);
        for (int i = 0; i < doubled.Count; i++) { pairCodes[9 + i] = doubled[i]; pairCodes[27 + i] = doubled[i]; }
        for (int k = 0; k < half; k++)
            if (pairCodes[k] == TileCodes.EMPTY) pairCodes[k] = single.Dequeue();
        for (int k = 0; k < half; k++)
        {
            board.matrixItem[k / cols + 1, k % cols + 1] = pairCodes[k];
            board.matrixItem[(k + half) / cols + 1, (k + half) % cols + 1] = pairCodes[k];
        }
        if (board.getTotalResults()) throw new InvalidOperationException("the stuck bench board has a move");
        return board;
    }

    /// <summary>Two-by-two blocks of crossed pairs ("ab" over "ba") on the largest board: a diagonal
    /// pair needs four segments round its block, so no pair joins however many blocks there are.</summary>
    public static Board BlocksStuck(int seed, int blocks)
    {
        var board = NewLargest(seed);
        for (int x = 1; x <= board.SUM_ROW; x++)
            for (int y = 1; y <= board.SUM_COL; y++)
                board.matrixItem[x, y] = TileCodes.EMPTY;
        int code = 0;
        for (int bx = 1; bx + 1 <= board.SUM_ROW && blocks > 0; bx += 3)
            for (int by = 1; by + 1 <= board.SUM_COL && blocks > 0; by += 3, blocks--)
            {
                board.matrixItem[bx, by] = code;
                board.matrixItem[bx + 1, by + 1] = code;
                board.matrixItem[bx, by + 1] = code + 1;
                board.matrixItem[bx + 1, by] = code + 1;
                code += 2;
            }
        if (board.getTotalResults()) throw new InvalidOperationException("the blocks bench board has a move");
        return board;
    }
}
