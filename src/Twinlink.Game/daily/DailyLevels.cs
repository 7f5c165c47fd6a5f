using Twinlink.Game.Board;

namespace Twinlink.Game.Daily;

/// <summary>The day's five boards, rising in size: rows of the normal table, so the daily plays by
/// the rules and times the balance tool fitted. From a small still board through sliding, bonus
/// find, rockets with bonus time, to a large board with every special.</summary>
public static class DailyLevels
{
    /// <summary>The normal levels the daily's levels 1 to 5 are.</summary>
    private static readonly int[] NormalLevels = { 3, 7, 11, 12, 16 };

    public static int Count => NormalLevels.Length;

    /// <summary>A level table of the day's boards only, with its own level number.</summary>
    public static LevelConfig Config()
    {
        var normal = LevelTable.rows();
        return new LevelConfig(NormalLevels.Select(level => normal[level - 1]).ToArray());
    }
}
