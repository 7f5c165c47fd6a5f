using Twinlink.Desktop.Cli;
using Twinlink.Desktop.Host;

namespace Twinlink.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var timings = new StartupTimings();
        return CommandLine.Run(args, options => App.Run(options, timings));
    }
}
