using System.Numerics;

namespace Twinlink.Game.Board;

// The connection rule: two equal tiles join along at most three axis-parallel segments through
// empty cells, the margin included. The order of the tests decides which path is drawn when
// several exist, so it must not change. Nothing here allocates unless a path is drawn.
public sealed partial class Board
{
    /// <summary>Can the two tile cells be joined? Draws the path found unless answer-only.</summary>
    public bool check2Item(GridIndex item1, GridIndex item2)
    {
        if (matrixItem[item1.x, item1.y] != matrixItem[item2.x, item2.y]) return false;

        bool straight =
            (item1.x == item2.x && checkLineX(item1.y, item2.y, item2.x)) ||
            (item1.y == item2.y && checkLineY(item1.x, item2.x, item2.y));
        if (straight)
        {
            if (!isGetTotalResult) writeLine(item1, item2);
            return true;
        }

        return checkRectX(item1, item2)
            || checkRectY(item1, item2)
            || checkMoreLineX(item1, item2, 1)
            || checkMoreLineX(item1, item2, -1)
            || checkMoreLineY(item1, item2, 1)
            || checkMoreLineY(item1, item2, -1);
    }

    /// <summary>Are all cells of row x strictly between columns y1 and y2 empty?</summary>
    public bool checkLineX(int y1, int y2, int x)
    {
        int from = Math.Min(y1, y2), to = Math.Max(y1, y2);
        for (int y = from + 1; y < to; y++)
            if (matrixItem[x, y] != TileCodes.EMPTY) return false;
        return true;
    }

    /// <summary>Are all cells of column y strictly between rows x1 and x2 empty?</summary>
    public bool checkLineY(int x1, int x2, int y)
    {
        int from = Math.Min(x1, x2), to = Math.Max(x1, x2);
        for (int x = from + 1; x < to; x++)
            if (matrixItem[x, y] != TileCodes.EMPTY) return false;
        return true;
    }

    /// <summary>A path whose middle segment is vertical, at a column between the two cells'.</summary>
    public bool checkRectX(GridIndex item1, GridIndex item2)
    {
        var a = item2.y < item1.y ? item2 : item1;
        var b = item2.y < item1.y ? item1 : item2;
        for (int c = a.y; c <= b.y; c++)
        {
            // A's run along its row is blocked: no column from here on can serve.
            if (c > a.y && matrixItem[a.x, c] != TileCodes.EMPTY) return false;
            if (matrixItem[b.x, c] != TileCodes.EMPTY && c != b.y) continue;
            if (!checkLineY(a.x, b.x, c)) continue;
            if (!checkLineX(c, b.y, b.x)) continue;

            if (!isGetTotalResult)
            {
                if (c == b.y) writeLine(a, new GridIndex(a.x, b.y), b);
                else writeLine(a, new GridIndex(a.x, c), new GridIndex(b.x, c), b);
            }
            return true;
        }
        return false;
    }

    /// <summary>A path whose middle segment is horizontal, at a row between the two cells'.</summary>
    public bool checkRectY(GridIndex item1, GridIndex item2)
    {
        var a = item2.x < item1.x ? item2 : item1;
        var b = item2.x < item1.x ? item1 : item2;
        for (int r = a.x; r <= b.x; r++)
        {
            if (r > a.x && matrixItem[r, a.y] != TileCodes.EMPTY) return false;
            if (matrixItem[r, b.y] != TileCodes.EMPTY && r != b.x) continue;
            if (!checkLineX(a.y, b.y, r)) continue;
            if (!checkLineY(r, b.x, b.y)) continue;

            if (!isGetTotalResult)
            {
                if (r == b.x) writeLine(a, new GridIndex(b.x, a.y), b);
                else writeLine(a, new GridIndex(r, a.y), new GridIndex(r, b.y), b);
            }
            return true;
        }
        return false;
    }

    /// <summary>A path whose middle segment is vertical, beyond both cells' columns: to the right
    /// for type +1, to the left for -1.</summary>
    public bool checkMoreLineX(GridIndex p1, GridIndex p2, int type)
    {
        var a = p2.y < p1.y ? p2 : p1;
        var b = p2.y < p1.y ? p1 : p2;
        GridIndex corner;
        int leadRow, s;
        if (type == 1) { corner = new GridIndex(a.x, b.y); leadRow = a.x; s = b.y; }
        else { corner = new GridIndex(b.x, a.y); leadRow = b.x; s = a.y; }

        if (matrixItem[corner.x, corner.y] != TileCodes.EMPTY && a.y != b.y) return false;
        if (!checkLineX(a.y, b.y, leadRow)) return false;
        // The margin column is all empty, so the scan ends there at the latest.
        do
        {
            s += type;
            if (matrixItem[a.x, s] != TileCodes.EMPTY) return false;
            if (matrixItem[b.x, s] != TileCodes.EMPTY) return false;
        } while (!checkLineY(a.x, b.x, s));

        if (!isGetTotalResult) writeLine(a, new GridIndex(a.x, s), new GridIndex(b.x, s), b);
        return true;
    }

    /// <summary>A path whose middle segment is horizontal, beyond both cells' rows: above for
    /// type +1, below for -1.</summary>
    public bool checkMoreLineY(GridIndex p1, GridIndex p2, int type)
    {
        var a = p2.x < p1.x ? p2 : p1;
        var b = p2.x < p1.x ? p1 : p2;
        GridIndex corner;
        int leadCol, s;
        if (type == 1) { corner = new GridIndex(b.x, a.y); leadCol = a.y; s = b.x; }
        else { corner = new GridIndex(a.x, b.y); leadCol = b.y; s = a.x; }

        if (matrixItem[corner.x, corner.y] != TileCodes.EMPTY && a.x != b.x) return false;
        if (!checkLineY(a.x, b.x, leadCol)) return false;
        do
        {
            s += type;
            if (matrixItem[s, a.y] != TileCodes.EMPTY) return false;
            if (matrixItem[s, b.y] != TileCodes.EMPTY) return false;
        } while (!checkLineX(a.y, b.y, s));

        if (!isGetTotalResult) writeLine(a, new GridIndex(s, a.y), new GridIndex(s, b.y), b);
        return true;
    }

    /// <summary>Replaces the line's points with their densified form (bent paths only).</summary>
    public void smoothLineRender()
    {
        if (lineR == null) return;
        var source = new Vector3[lineR.positionCount];
        for (int i = 0; i < source.Length; i++) source[i] = lineR.GetPosition(i);
        var smooth = LineSmoothing.smoothLineRender(source);
        lineR.positionCount = smooth.Count;
        for (int i = 0; i < smooth.Count; i++) lineR.SetPosition(i, smooth[i]);
    }

    private Vector3 linePoint(GridIndex cell)
    {
        var p = getLocationByIndex(cell.x, cell.y);
        return new Vector3(p.X, p.Y, 0f);
    }

    private void writeLine(GridIndex p0, GridIndex p1)
    {
        if (lineR == null) return;
        lineR.positionCount = 2;
        lineR.SetPosition(0, linePoint(p0));
        lineR.SetPosition(1, linePoint(p1));
    }

    private void writeLine(GridIndex p0, GridIndex p1, GridIndex p2)
    {
        if (lineR == null) return;
        lineR.positionCount = 3;
        lineR.SetPosition(0, linePoint(p0));
        lineR.SetPosition(1, linePoint(p1));
        lineR.SetPosition(2, linePoint(p2));
        smoothLineRender();
    }

    private void writeLine(GridIndex p0, GridIndex p1, GridIndex p2, GridIndex p3)
    {
        if (lineR == null) return;
        lineR.positionCount = 4;
        lineR.SetPosition(0, linePoint(p0));
        lineR.SetPosition(1, linePoint(p1));
        lineR.SetPosition(2, linePoint(p2));
        lineR.SetPosition(3, linePoint(p3));
        smoothLineRender();
    }
}
