using Twinlink.Desktop.Cli;
using Twinlink.Engine;

namespace Twinlink.Desktop.Host;

/// <summary>Puts the host together from checked options and runs it, headless or in a window.</summary>
public static class App
{
    public static int Run(HostOptions options, StartupTimings timings)
    {
        if (options.replay != null)
        {
            // Watching a run touches nothing in the data dir.
            using var replayStop = StopSignal.Listen();
            return ReplayRunner.Run(options, new ConsoleLog(), replayStop);
        }
        if (!DataDirectory.Prepare(options.dataDir, out var why))
        {
            Console.Error.WriteLine($"twinlink: cannot use --data-dir: {why}");
            return CommandLine.UsageError;
        }
        var log = new ConsoleLog();
        if (options.verbose) timings.LogTo(log);

        var prefs = new FilePreferenceStore(Path.Combine(options.dataDir, DataDirectory.PreferencesFile), log);
        using var stop = StopSignal.Listen();
        return options.headless
            ? HeadlessRunner.Run(options, prefs, log, stop, timings)
            : WindowRunner.Run(options, prefs, log, stop, timings);
    }
}
