using Twinlink.Desktop.Cli;
using Twinlink.Desktop.Host;

namespace Twinlink.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // First of all: a quit signal from now on is a quit, not a kill.
        var stop = StopSignal.Listen();
        // A closed or full terminal drops the lines written to it; the exit code still tells.
        TerminalStreams.Install();
        try
        {
            var timings = new StartupTimings();
            return CommandLine.Run(args, options => App.Run(options, timings, stop));
        }
        catch (Exception e)
        {
            // The last edge: whatever escaped (a machine out of file descriptors cannot even load
            // the runtime's own code) ends the program with a line and exit 1, not an abort.
            Console.Error.WriteLine($"twinlink: stopped by an error: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }
}
