using Twinlink.Desktop.Cli;
using Twinlink.Engine;

namespace Twinlink.Desktop.Host;

/// <summary>Puts the host together from checked options and runs it, headless or in a window.</summary>
public static class App
{
    /// <summary>Exit code of a copy that found another one running on its data dir.</summary>
    public const int DataDirInUse = 1;

    public static int Run(HostOptions options, StartupTimings timings, StopSignal stop)
    {
        timings.Mark("command line parsed");
        if (options.desktopFiles != null) return DesktopFiles.Write(options.desktopFiles);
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
        if (options.dataDirDefaulted && DataDirectory.DefaultProblem() is { } noHome)
        {
            Console.Error.WriteLine($"twinlink: {noHome}");
            return 1;
        }
        if (!DataDirectory.Prepare(options.dataDir, out var why))
        {
            Console.Error.WriteLine($"twinlink: cannot use --data-dir: {why}");
            return CommandLine.UsageError;
        }
        // Two copies on one data dir would write over each other's saves: the second one says so and
        // stops, as does a copy that cannot take the lock at all and so cannot tell.
        using var dataDirLock = DataDirLock.TryTake(options.dataDir, out why, out _);
        if (dataDirLock == null)
        {
            Console.Error.WriteLine($"twinlink: {why}");
            if (!options.headless && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
            {
                GlShaderCache.OffWhenDiskFull(new ConsoleLog());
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
        GlShaderCache.OffWhenDiskFull(log);
        // A window takes a while to open; the settings are read meanwhile.
        return WindowRunner.Run(options, () => new FilePreferenceStore(prefsPath, log.told) { writer = writer }, log, stop, timings);
    }
}
