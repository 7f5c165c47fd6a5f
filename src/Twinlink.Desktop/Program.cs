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
        var timings = new StartupTimings();
        return CommandLine.Run(args, options => App.Run(options, timings, stop));
    }
}
