using Twinlink.Game.Daily;

namespace Twinlink.Server.Boards;

/// <summary>The daily board's periods are its days, "YYYY-MM-DD" (UTC); a day to come has no board yet.</summary>
public static class DailyPeriods
{
    public const string Today = "today";
    public const string Yesterday = "yesterday";

    public static string TodayOf(DateTimeOffset now) => DailyDay.Today(now);

    /// <summary>"today", "yesterday" or a day up to today; null for anything else.</summary>
    public static string? Resolve(string text, DateTimeOffset now)
    {
        var today = TodayOf(now);
        if (text == Today) return today;
        if (text == Yesterday) return DailyDay.Shift(today, -1);
        return DailyDay.IsDay(text) && string.CompareOrdinal(text, today) <= 0 ? text : null;
    }
}
