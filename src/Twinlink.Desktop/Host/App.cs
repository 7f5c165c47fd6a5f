using Twinlink.Desktop.Cli;
using Twinlink.Engine;

namespace Twinlink.Desktop.Host;

/// <summary>Puts the host together from checked options and runs it, headless or in a window.</summary>
public static class App
{
    /// <summary>Exit code of a copy that found another one running on its data dir.</summary>
    public const int DataDirInUse = 1;

    public static int Run(HostOptions options, StartupTimings timings)
    {
        timings.Mark("command line parsed");
        if (options.desktopFiles != null) return DesktopFiles.Write(options.desktopFiles);
        // Caught from the start: a SIGTERM during start-up is a quit too, not a kill.
        var stop = StopSignal.Listen();
        if (options.replay != null)
        {
            // Watching a run touches nothing in the data dir; its debug lines reach stderr only when asked for.
            return ReplayRunner.Run(options, options.verbose ? new ConsoleLog() : NullLog.Instance, stop);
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
        // Two copies on one data dir would write over each other's saves: the second one says so and stops.
        // A lock file that cannot be made (a read-only or full dir) leaves nothing to guard: no save lands there either.
        using var dataDirLock = DataDirLock.TryTake(options.dataDir, out why, out var heldByAnother);
        if (dataDirLock == null && heldByAnother)
        {
            Console.Error.WriteLine($"twinlink: {why}");
            if (!options.headless && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
            {
                // The running copy's window comes to the front; this one says why it goes.
                var raised = RaiseRequests.Ask(options.dataDir);
                SecondCopyNotice.Show(raised ? "Twinlink is already running: its window is in front now. " + why : why,
                    options.window.width, options.window.height, stop);
            }
            return DataDirInUse;
        }
        using var log = new HostLog(options.dataDir, options.verbose);
        if (options.verbose) timings.LogTo(log);
        var prefsPath = Path.Combine(options.dataDir, DataDirectory.PreferencesFile);
        // Saves are written off the frame thread; the run ends once the last one is on disk.
        using var writer = new QueuedFileWriter();
        if (options.headless) return HeadlessRunner.Run(options, new FilePreferenceStore(prefsPath, log.told) { writer = writer }, log, stop, timings);
        // A window takes a while to open; the settings are read meanwhile.
        return WindowRunner.Run(options, () => new FilePreferenceStore(prefsPath, log.told) { writer = writer }, log, stop, timings);
    }
}
