using System.Diagnostics;
using System.Globalization;
using Twinlink.Engine;

namespace Twinlink.Desktop.Host;

/// <summary>Seconds from process start to the steps of start-up (window, first frame, game ready).
/// Silent unless <see cref="LogTo"/> was called (--verbose or TWINLINK_VERBOSE=1).</summary>
public sealed class StartupTimings
{
    private readonly DateTime processStart;
    private readonly List<(string step, double seconds)> marks = new();
    private ILog? log;

    public StartupTimings()
    {
        using var self = Process.GetCurrentProcess();
        processStart = self.StartTime.ToUniversalTime();
        Mark("runtime ready");
    }

    public double secondsSinceStart => (DateTime.UtcNow - processStart).TotalSeconds;

    public void Mark(string step)
    {
        var s = secondsSinceStart;
        marks.Add((step, s));
        log?.Log(Line(step, s));
    }

    /// <summary>From now on every mark is logged; the ones taken so far are logged at once.</summary>
    public bool verbose => log != null;

    public void LogTo(ILog target)
    {
        log = target;
        foreach (var (step, s) in marks) log.Log(Line(step, s));
    }

    private static string Line(string step, double s) =>
        $"startup: {step} at {s.ToString("0.000", CultureInfo.InvariantCulture)} s";
}
