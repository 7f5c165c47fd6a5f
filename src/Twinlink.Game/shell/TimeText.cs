using System.Globalization;

namespace Twinlink.Game.Shell;

/// <summary>A survived time as the game shows it, on the play screen and in the leaderboards alike.</summary>
public static class TimeText
{
    /// <summary>Hours, minutes and seconds (whole days are not shown) of the result the time reports.</summary>
    public static string formatSurvived(double seconds) => formatMilliseconds(wholeMilliseconds(seconds));

    /// <summary>A reported result in whole milliseconds as hours, minutes and seconds, so a
    /// leaderboard row reads exactly as the label did.</summary>
    public static string formatMilliseconds(long milliseconds)
    {
        var span = TimeSpan.FromMilliseconds(Math.Clamp(milliseconds, 0, wholeMilliseconds(StoredLimits.MaxSurvivalSeconds)));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}h:{1:D2}m:{2:D2}s", span.Hours, span.Minutes, span.Seconds);
    }

    /// <summary>A survived time as the result shows and reports it: whole milliseconds, a fraction
    /// dropped rather than rounded. NaN and anything past the stored limit (which TimeSpan would
    /// throw on) count as zero or the limit.</summary>
    public static long wholeMilliseconds(double seconds) =>
        (long)Math.Truncate((double.IsNaN(seconds) ? 0 : Math.Clamp(seconds, 0, StoredLimits.MaxSurvivalSeconds)) * 1000.0);
}
