using System.Globalization;

namespace Twinlink.Game.Shell;

/// <summary>A survived time as the game shows it, on the play screen and in the leaderboards alike.</summary>
public static class TimeText
{
    /// <summary>Hours, minutes and seconds (whole days are not shown).</summary>
    public static string formatSurvived(float seconds)
    {
        // NaN and anything past the stored limit would throw in TimeSpan; they show as zero or the limit.
        var held = float.IsNaN(seconds) ? 0f : Math.Clamp(seconds, 0f, StoredLimits.MaxSurvivalSeconds);
        var span = TimeSpan.FromMilliseconds(Math.Round(held * 1000.0));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}h:{1:D2}m:{2:D2}s", span.Hours, span.Minutes, span.Seconds);
    }
}
