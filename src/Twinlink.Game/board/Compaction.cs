namespace Twinlink.Game.Board;

/// <summary>One tile move of a compaction: the tile of the source cell goes to the destination cell.</summary>
public readonly record struct TileMove(int toRow, int toCol, int fromRow, int fromCol);

/// <summary>Which tiles slide where after a pair was taken off a board whose lanes are packed
/// towards one side. The moves come in the order they are started, each one applied to the
/// board before the next is looked for, as the move routines do.</summary>
public static class Compaction
{
    // Direction values as the level table stores them.
    public const int NONE = 0, UP = 1, DOWN = 2, LEFT = 3, RIGHT = 4;

    /// <summary>The moves for a pair removed from (i1, j1) and (i2, j2); both cells already hold -1.
    /// The board is not changed. No moves for no direction or an unknown one.</summary>
    public static List<TileMove> Plan(int[,] matrix, int rows, int cols, int direction, int i1, int j1, int i2, int j2)
    {
        var moves = new List<TileMove>();
        if (direction is < UP or > RIGHT) return moves;
        var work = (int[,])matrix.Clone();
        var alongRows = direction is LEFT or RIGHT; // the lane is a row
        // Outward step along the lane (away from the packing end).
        var (di, dj) = direction switch
        {
            UP => (-1, 0),
            DOWN => (1, 0),
            LEFT => (0, 1),
            _ => (0, -1),
        };
        var sameLane = alongRows ? i1 == i2 : j1 == j2;
        if (!sameLane)
        {
            Scan(work, rows, cols, i1 + di, j1 + dj, di, dj, 1, moves);
            Scan(work, rows, cols, i2 + di, j2 + dj, di, dj, 1, moves);
            return moves;
        }
        // Position along the lane measured outward from the packing end.
        int Outwardness(int i, int j) => di * i + dj * j;
        var (innerI, innerJ, outerI, outerJ) = Outwardness(i1, j1) <= Outwardness(i2, j2) ? (i1, j1, i2, j2) : (i2, j2, i1, j1);
        var gap = Outwardness(outerI, outerJ) - Outwardness(innerI, innerJ);
        if (gap == 1)
        {
            Scan(work, rows, cols, outerI + di, outerJ + dj, di, dj, 2, moves);
        }
        else
        {
            Scan(work, rows, cols, innerI + di, innerJ + dj, di, dj, 1, moves);
            Scan(work, rows, cols, outerI + di, outerJ + dj, di, dj, 2, moves);
        }
        return moves;
    }

    /// <summary>Takes the moves on the board, in their order.</summary>
    public static void Apply(int[,] matrix, List<TileMove> moves)
    {
        foreach (var move in moves)
        {
            matrix[move.toRow, move.toCol] = matrix[move.fromRow, move.fromCol];
            matrix[move.fromRow, move.fromCol] = -1;
        }
    }

    private static void Scan(int[,] work, int rows, int cols, int i, int j, int di, int dj, int by, List<TileMove> moves)
    {
        while (i >= 1 && i <= rows && j >= 1 && j <= cols && work[i, j] != -1)
        {
            var toI = i - di * by;
            var toJ = j - dj * by;
            // A lane that is not packed (a stored board from elsewhere) can have a tile where this
            // one would land; the scan stops there rather than lose it.
            if (work[toI, toJ] != -1) break;
            work[toI, toJ] = work[i, j];
            work[i, j] = -1;
            moves.Add(new TileMove(toI, toJ, i, j));
            i += di;
            j += dj;
        }
    }
}
