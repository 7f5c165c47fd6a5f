namespace Twinlink.Game.Board;

/// <summary>The check a saved board passes before it is rebuilt and dealt. A board that fails is
/// not dealt: the controller starts a new board and logs the reason.</summary>
public static class StoredBoard
{
    /// <summary>True when <paramref name="flat"/> can be rebuilt into a board of
    /// <paramref name="row"/>: long enough, every code a cell may hold, the margin empty and
    /// every code an even number of times. Values past the board's cells are ignored, as the
    /// rebuild ignores them.</summary>
    public static bool isValidStoredBoard(int[]? flat, LevelS row, int P, out string reason)
    {
        int cols = row.col + 2;
        int cells = row.cellCountWithMargin;
        if (flat == null || flat.Length < cells)
        {
            reason = $"stored board has {flat?.Length ?? 0} values, level needs {cells}";
            return false;
        }

        int maxCode = TileCodes.maxCode(P);
        var counts = new int[maxCode + 1];
        for (int k = 0; k < cells; k++)
        {
            int code = flat[k];
            int x = k / cols, y = k % cols;
            if (code < TileCodes.EMPTY || code > maxCode)
            {
                reason = $"stored board has code {code} at ({x}, {y})";
                return false;
            }
            bool margin = x == 0 || x == row.row + 1 || y == 0 || y == row.col + 1;
            if (margin && code != TileCodes.EMPTY)
            {
                reason = $"stored board has a tile in the margin at ({x}, {y})";
                return false;
            }
            if (code != TileCodes.EMPTY) counts[code]++;
        }

        for (int code = 0; code <= maxCode; code++)
            if (counts[code] % 2 != 0)
            {
                reason = $"stored board has code {code} {counts[code]} times";
                return false;
            }

        reason = "";
        return true;
    }
}
