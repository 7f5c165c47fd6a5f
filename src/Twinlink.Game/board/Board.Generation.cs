using System.Numerics;

namespace Twinlink.Game.Board;

// A new board: special pairs first, then one pair of every picture from the highest code down,
// then random pictures for the rest. Every cell comes from the free list at a random index,
// and the draws happen in a fixed order, so a seed replays the board.
public sealed partial class Board
{
    /// <summary>Replaces the matrices with a freshly generated board of the current level.</summary>
    public void genMatrixMonsterType()
    {
        int rows = SUM_ROW + 2;
        int cols = SUM_COL + 2;

        listPos = new List<Vector2>(SUM_ROW * SUM_COL);
        for (int x = 1; x <= SUM_ROW; x++)
            for (int y = 1; y <= SUM_COL; y++)
                listPos.Add(new Vector2(x, y));

        matrixItem = new int[rows, cols];
        matrixItemObject = new ITileView?[rows, cols];

        placePairs(SUM_ROCKET_PAIR, TileCodes.rocket(pictureCount));
        placePairs(currentLv.findCountItemBonus, TileCodes.bonusFind(pictureCount));
        placePairs(currentLv.timeItemBonus, TileCodes.bonusTime(pictureCount));

        int k = SUM_MON_TYPE;
        int n = listPos.Count;
        while (k >= 1 && n >= 1)
        {
            var first = drawCell();
            var second = drawCell();
            setCell(first, k - 1);
            setCell(second, k - 1);
            k--;
            n -= 2;
        }

        n = listPos.Count;
        while (n > 0)
        {
            var first = drawCell();
            var second = drawCell();
            int t = random.Range(0, SUM_MON_TYPE);
            setCell(first, t);
            setCell(second, t);
            n -= 2;
        }

        for (int y = 0; y < cols; y++)
        {
            matrixItem[0, y] = TileCodes.EMPTY;
            matrixItem[rows - 1, y] = TileCodes.EMPTY;
        }
        for (int x = 0; x < rows; x++)
        {
            matrixItem[x, 0] = TileCodes.EMPTY;
            matrixItem[x, cols - 1] = TileCodes.EMPTY;
        }
    }

    private void placePairs(int pairs, int code)
    {
        for (int i = 0; i < pairs; i++)
        {
            var first = drawCell();
            var second = drawCell();
            setCell(first, code);
            setCell(second, code);
        }
    }

    /// <summary>Takes a cell from the free list at a uniform random index.</summary>
    private Vector2 drawCell()
    {
        int i = random.Range(0, listPos.Count);
        var cell = listPos[i];
        listPos.RemoveAt(i);
        return cell;
    }

    private void setCell(Vector2 cell, int code) => matrixItem[(int)cell.X, (int)cell.Y] = code;
}
