using System.Globalization;

namespace Twinlink.Server.Boards;

/// <summary>Each board is kept all-time and per ISO week (Monday 00:00 UTC to the next Monday);
/// a week's board stays readable after it ends.</summary>
public static class Periods
{
    public const string AllTime = "all";
    public const string ThisWeek = "week";

    public static string WeekOf(DateTimeOffset at)
    {
        var utc = at.UtcDateTime;
        return $"{ISOWeek.GetYear(utc):D4}-W{ISOWeek.GetWeekOfYear(utc):D2}";
    }

    /// <summary>The periods a score made at <paramref name="at"/> counts for.</summary>
    public static string[] Of(DateTimeOffset at) => new[] { AllTime, WeekOf(at) };

    /// <summary>"all", "week" (the current one) or a week such as "2026-W52"; null for anything else.</summary>
    public static string? Resolve(string text, DateTimeOffset now)
    {
        if (text == AllTime) return AllTime;
        if (text == ThisWeek) return WeekOf(now);
        if (text.Length == 8 && text[4] == '-' && text[5] == 'W'
            && int.TryParse(text.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture, out var year)
            && int.TryParse(text.AsSpan(6, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var week)
            && year is >= 2000 and <= 9999 && week >= 1 && week <= ISOWeek.GetWeeksInYear(year))
            return text;
        return null;
    }
}

/// <summary>The boards: the normal mode's score, the survival mode's milliseconds survived, and the
/// daily challenge's score, one board per day.</summary>
public static class BoardNames
{
    public const string Normal = "normal";
    public const string Survival = "survival";
    public const string Daily = "daily";

    public static bool IsKnown(string board) => board is Normal or Survival or Daily;
}
