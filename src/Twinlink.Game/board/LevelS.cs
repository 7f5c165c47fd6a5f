namespace Twinlink.Game.Board;

/// <summary>One row of the level table. A plain value: copying a row never shares it.</summary>
public struct LevelS
{
    /// <summary>Tile rows, margin not counted.</summary>
    public int row;

    /// <summary>Tile columns, margin not counted.</summary>
    public int col;

    /// <summary>Normal mode: the time limit in seconds and the full scale of the timer bar.</summary>
    public float time;

    /// <summary>Distinct pictures on the board (codes 0 to maxItem - 1).</summary>
    public int maxItem;

    /// <summary>Kept with the row; nothing reads it.</summary>
    public int findCount;

    /// <summary>Normal mode: which board background to show.</summary>
    public int indexBG;

    public DIRECTION_GP direction;
    public int sumRocketPair;
    public int findCountItemBonus;
    public int timeItemBonus;

    public LevelS(int row, int col, float time, int maxItem, int findCount, int indexBG,
        DIRECTION_GP direction, int sumRocketPair, int findCountItemBonus, int timeItemBonus)
    {
        this.row = row;
        this.col = col;
        this.time = time;
        this.maxItem = maxItem;
        this.findCount = findCount;
        this.indexBG = indexBG;
        this.direction = direction;
        this.sumRocketPair = sumRocketPair;
        this.findCountItemBonus = findCountItemBonus;
        this.timeItemBonus = timeItemBonus;
    }

    /// <summary>Values in the flattened board of this row, margin included.</summary>
    public readonly int cellCountWithMargin => (row + 2) * (col + 2);

    public override readonly string ToString() =>
        $"{row}x{col} time {time} pictures {maxItem} bg {indexBG} {direction} rockets {sumRocketPair} find {findCountItemBonus} time {timeItemBonus}";
}
