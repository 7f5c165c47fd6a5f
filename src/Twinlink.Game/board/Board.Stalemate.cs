using System.Numerics;

namespace Twinlink.Game.Board;

// The first joinable pair in a fixed order (row 1 first, left to right; for the earlier cell the
// partner that comes first), the stalemate check and reshuffle built on it, and the hint.
public sealed partial class Board
{
    /// <summary>The first joinable pair in scan order, found in answer-only mode, or none; leaves
    /// <see cref="isGetTotalResult"/> clear. Allocates nothing.</summary>
    public (GridIndex a, GridIndex b)? firstJoinablePair()
    {
        int c = SUM_COL;
        int t = SUM_ROW * SUM_COL;
        isGetTotalResult = true;
        for (int i = 1; i < t; i++)
        {
            var a = scanCell(i, c);
            if (matrixItem[a.x, a.y] == TileCodes.EMPTY) continue;
            for (int j = i + 1; j <= t; j++)
            {
                var b = scanCell(j, c);
                if (matrixItem[b.x, b.y] == TileCodes.EMPTY) continue;
                if (check2Item(a, b))
                {
                    isGetTotalResult = false;
                    return (a, b);
                }
            }
        }
        isGetTotalResult = false;
        return null;
    }

    /// <summary>Cell k of the scan, counted from 1: row ceil(k / C), column k mod C (C for 0).</summary>
    private static GridIndex scanCell(int k, int c)
    {
        int col = k % c;
        return new GridIndex((k + c - 1) / c, col == 0 ? c : col);
    }

    /// <summary>True when at least one pair on the board can be joined.</summary>
    public bool getTotalResults()
    {
        isGetTotalResult = true;
        bool found = firstJoinablePair() != null;
        isGetTotalResult = false;
        return found;
    }

    /// <summary>Shuffles the codes of the occupied cells until a pair can be joined, then deals
    /// the board again. Empty cells stay empty and the codes on the board stay the same.</summary>
    public void reGenerateMapWithValidSolution()
    {
        if (canEverJoin())
        {
            do
            {
                listPos = new List<Vector2>();
                var codes = new List<int>();
                for (int x = 1; x <= SUM_ROW; x++)
                    for (int y = 1; y <= SUM_COL; y++)
                        if (matrixItem[x, y] != TileCodes.EMPTY)
                        {
                            listPos.Add(new Vector2(x, y));
                            codes.Add(matrixItem[x, y]);
                        }

                int n = listPos.Count;
                for (int i = 0; i < n; i++)
                {
                    var cell = drawCell();
                    int j = random.Range(0, codes.Count);
                    setCell(cell, codes[j]);
                    codes.RemoveAt(j);
                }
            } while (!getTotalResults());
        }
        else
        {
            // No order of these codes has a pair (fewer than two tiles, or no code twice), so
            // shuffling would never end; deal the board as it is.
            log.Log("reshuffle skipped: no two tiles on the board share a code");
        }

        host.clearSelection();
        host.destroyAllTileViews();
        host.startInitItemToMap();
    }

    /// <summary>Some code occurs on two tiles. Any two tiles can be placed so they join, so this is
    /// exactly when a reshuffle can succeed.</summary>
    private bool canEverJoin()
    {
        var seen = new HashSet<int>();
        for (int x = 1; x <= SUM_ROW; x++)
            for (int y = 1; y <= SUM_COL; y++)
            {
                int code = matrixItem[x, y];
                if (code != TileCodes.EMPTY && !seen.Add(code)) return true;
            }
        return false;
    }

    /// <summary>The hint button: marks the first joinable pair for one hint.</summary>
    public void clipSuggest()
    {
        if (!host.isGamePlaying()) return;
        if (findCount <= 0)
        {
            host.playWrong();
            return;
        }

        isGetTotalResult = true;
        host.playClickSound();
        if (firstJoinablePair() is (var a, var b))
        {
            isGetTotalResult = false;
            matrixItemObject[a.x, a.y]?.setSuggested(true);
            matrixItemObject[b.x, b.y]?.setSuggested(true);
            findCount--;
            host.setLabel(BoardLabel.txtFindCount, decimalText(findCount));
            return;
        }
        isGetTotalResult = false;
    }
}
