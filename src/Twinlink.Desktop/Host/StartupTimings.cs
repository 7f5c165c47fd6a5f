using System.Diagnostics;
using System.Globalization;
using Twinlink.Engine;

namespace Twinlink.Desktop.Host;

/// <summary>Seconds from process start to the steps of start-up (window, first frame, game ready),
/// with the CPU seconds of all threads so far. Silent unless <see cref="LogTo"/> was called
/// (--verbose or TWINLINK_VERBOSE=1).</summary>
public sealed class StartupTimings
{
    // A class rather than a tuple, whose list would be compiled at start.
    private sealed record Step(string step, DateTime at, double cpu);

    private readonly List<Step> marks = new();
    // Asking for the process's start time loads and runs the process-information code, which a
    // quiet start would pay for nothing: it is asked only once the marks are to be logged.
    private DateTime processStart;
    private ILog? log;

    public StartupTimings() => Mark("runtime ready");

    public void Mark(string step)
    {
        var mark = new Step(step, DateTime.UtcNow, Environment.CpuUsage.TotalTime.TotalSeconds);
        marks.Add(mark);
        if (log != null) log.Log(Line(mark));
    }

    /// <summary>From now on every mark is logged; the ones taken so far are logged at once.</summary>
    public bool verbose => log != null;

    public void LogTo(ILog target)
    {
        using (var self = Process.GetCurrentProcess()) processStart = self.StartTime.ToUniversalTime();
        log = target;
        foreach (var mark in marks) log.Log(Line(mark));
    }

    private string Line(Step mark)
    {
        var c = CultureInfo.InvariantCulture;
        return $"startup: {mark.step} at {(mark.at - processStart).TotalSeconds.ToString("0.000", c)} s, {mark.cpu.ToString("0.000", c)} s of CPU";
    }
}
