using static Twinlink.Game.Board.DIRECTION_GP;

namespace Twinlink.Game.Board;

/// <summary>The levels the game ships with.</summary>
/// <remarks>
/// The curve: three small still boards, then each sliding direction on a board of its own, then
/// bonus find, bonus time and rockets one level each, then larger boards with more pictures
/// and mixed specials. The time limits are fitted by the balance tool (tools/Twinlink.Balance)
/// to modelled players: a newcomer earns five stars on the first three levels and clears the
/// first ten, a regular clears every level, an expert needs effort for five stars from level
/// 15 and never falls below four, and the regular's share of time left falls smoothly.
/// Bonus time stops at level 14: on the large boards its fixed 15 s spreads the finishing times
/// so far apart that no limit keeps both the expert's rules, so those rows carry bonus find.
/// Levels past the table cycle through the last five rows.
/// The survival mode starts at level 5.
/// </remarks>
public static class LevelTable
{
    /// <summary>Backgrounds the art provides; indexBG stays below it.</summary>
    public const int backgroundCount = 6;

    // row, col, time, maxItem, findCount, indexBG, direction, rockets, bonus find, bonus time
    private static readonly LevelS[] table =
    {
        new(4, 6, 78f, 4, 0, 0, DIRECT_NONE, 0, 0, 0),          // 1
        new(5, 6, 101f, 6, 0, 0, DIRECT_NONE, 0, 0, 0),         // 2
        new(6, 6, 136f, 8, 0, 1, DIRECT_NONE, 0, 0, 0),         // 3
        new(6, 6, 127f, 8, 0, 1, DIRECTION_DOWN, 0, 0, 0),      // 4
        new(6, 7, 135f, 9, 0, 2, DIRECTION_UP, 0, 0, 0),        // 5, survival starts here
        new(6, 7, 134f, 10, 0, 2, DIRECTION_LEFT, 0, 0, 0),     // 6
        new(7, 6, 116f, 10, 0, 3, DIRECTION_RIGHT, 0, 0, 0),    // 7
        new(7, 8, 138f, 11, 0, 3, DIRECT_NONE, 0, 1, 0),        // 8, bonus find
        new(7, 8, 98f, 12, 0, 4, DIRECTION_DOWN, 0, 0, 1),      // 9, bonus time
        new(7, 8, 122f, 12, 0, 4, DIRECT_NONE, 1, 0, 0),        // 10, rockets
        new(8, 7, 134f, 13, 0, 5, DIRECTION_UP, 1, 1, 0),       // 11
        new(8, 8, 106f, 14, 0, 5, DIRECTION_LEFT, 1, 0, 1),     // 12
        new(8, 8, 143f, 15, 0, 0, DIRECTION_RIGHT, 1, 1, 0),    // 13
        new(8, 8, 102f, 16, 0, 1, DIRECTION_DOWN, 2, 0, 1),     // 14
        new(8, 8, 110f, 16, 0, 2, DIRECT_NONE, 2, 1, 0),        // 15
        new(9, 8, 136f, 17, 0, 3, DIRECTION_UP, 2, 1, 0),       // 16
        new(9, 8, 141f, 18, 0, 4, DIRECTION_LEFT, 2, 1, 0),     // 17
        new(9, 8, 142f, 19, 0, 5, DIRECTION_RIGHT, 2, 1, 0),    // 18
        new(9, 8, 146f, 20, 0, 0, DIRECTION_DOWN, 2, 1, 0),     // 19
        new(9, 8, 131f, 21, 0, 1, DIRECT_NONE, 3, 1, 0),        // 20
        new(9, 8, 145f, 22, 0, 2, DIRECTION_UP, 3, 1, 0),       // 21
        new(9, 8, 144f, 23, 0, 3, DIRECTION_LEFT, 3, 1, 0),     // 22
        new(9, 8, 146f, 24, 0, 4, DIRECTION_RIGHT, 3, 1, 0),    // 23
        new(9, 8, 150f, 25, 0, 5, DIRECTION_DOWN, 3, 1, 0),     // 24
        new(9, 8, 151f, 26, 0, 0, DIRECTION_UP, 3, 1, 0),       // 25
        new(9, 8, 158f, 28, 0, 1, DIRECTION_LEFT, 2, 1, 0),     // 26, the cycle from here
        new(9, 8, 160f, 29, 0, 2, DIRECTION_RIGHT, 2, 1, 0),    // 27
        new(9, 8, 161f, 30, 0, 3, DIRECTION_DOWN, 2, 1, 0),     // 28
        new(9, 8, 165f, 30, 0, 4, DIRECTION_UP, 2, 1, 0),       // 29
        new(9, 8, 160f, 30, 0, 5, DIRECTION_LEFT, 2, 1, 0),     // 30
    };

    /// <summary>A fresh copy of the table, so no holder can change another's rows.</summary>
    public static LevelS[] rows() => (LevelS[])table.Clone();

    /// <summary>Whether a row keeps the rules the board operations rely on.</summary>
    public static bool isValidRow(LevelS row, int pictureCount, int backgrounds, out string reason)
    {
        if (row.row < 1 || row.col < 1) { reason = "board needs at least one row and column"; return false; }
        if (row.row * row.col % 2 != 0) { reason = "odd number of cells"; return false; }
        if (row.sumRocketPair < 0 || row.findCountItemBonus < 0 || row.timeItemBonus < 0)
        { reason = "negative special pair count"; return false; }
        if (2 * (row.sumRocketPair + row.findCountItemBonus + row.timeItemBonus) > row.row * row.col)
        { reason = "special pairs do not fit"; return false; }
        if (row.maxItem < 1 || row.maxItem > pictureCount) { reason = "picture count outside 1..P"; return false; }
        if (row.indexBG < 0 || row.indexBG >= backgrounds) { reason = "no such background"; return false; }
        if (!Enum.IsDefined(row.direction)) { reason = "unknown direction"; return false; }
        if (row.time <= 0f) { reason = "no time"; return false; }
        reason = "";
        return true;
    }
}
