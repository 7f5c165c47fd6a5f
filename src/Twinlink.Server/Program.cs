using Twinlink.Server.Cli;
using Twinlink.Server.Hosting;

namespace Twinlink.Server;

public sealed class Program
{
    private Program() { }

    public static int Main(string[] args)
    {
        var check = ServerCommandLine.Check(args, Console.Out, Console.Error);
        if (check != null) return check.Value;
        var app = ServerApp.Build(args);
        app.Run();
        return 0;
    }
}
