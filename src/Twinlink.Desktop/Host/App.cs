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
        if (!options.headless && !DisplayCheck.Available(out var noDisplay))
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        if (!DataDirectory.Prepare(options.dataDir, out var why))
        {
            Console.Error.WriteLine($"twinlink: cannot use --data-dir: {why}");
            return CommandLine.UsageError;
        }
        using var log = new HostLog(options.dataDir, options.verbose);
        if (options.verbose) timings.LogTo(log);
        var prefsPath = Path.Combine(options.dataDir, DataDirectory.PreferencesFile);
        using var stop = StopSignal.Listen();
        // Saves are written off the frame thread; the run ends once the last one is on disk.
        using var writer = new QueuedFileWriter();
        if (options.headless) return HeadlessRunner.Run(options, new FilePreferenceStore(prefsPath, log) { writer = writer }, log, stop, timings);
        // A window takes a while to open; the settings are read meanwhile.
        return WindowRunner.Run(options, () => new FilePreferenceStore(prefsPath, log) { writer = writer }, log, stop, timings);
    }
}
