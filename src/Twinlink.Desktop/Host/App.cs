using Twinlink.Desktop.Cli;
using Twinlink.Engine;

namespace Twinlink.Desktop.Host;

/// <summary>Puts the host together from checked options and runs it, headless or in a window.</summary>
public static class App
{
    public static int Run(HostOptions options, StartupTimings timings)
    {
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
        var prefs = new FilePreferenceStore(Path.Combine(options.dataDir, DataDirectory.PreferencesFile), log);
        using var stop = StopSignal.Listen();
        return options.headless
            ? HeadlessRunner.Run(options, prefs, log, stop, timings)
            : WindowRunner.Run(options, prefs, log, stop, timings);
    }
}
