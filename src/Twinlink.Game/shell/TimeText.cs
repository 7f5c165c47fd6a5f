using System.Globalization;

namespace Twinlink.Game.Shell;

/// <summary>A survived time as the game shows it, on the play screen and in the leaderboards alike.</summary>
public static class TimeText
{
    /// <summary>Hours, minutes and seconds (whole days are not shown).</summary>
    public static string formatSurvived(float seconds)
    {
        var span = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}h:{1:D2}m:{2:D2}s", span.Hours, span.Minutes, span.Seconds);
    }
}
