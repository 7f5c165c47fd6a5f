using Microsoft.Extensions.Options;
using Twinlink.Server.Cli;
using Twinlink.Server.Hosting;

namespace Twinlink.Server;

public sealed class Program
{
    private Program() { }

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == AdminCommand.RemoveScores) return AdminCommand.Run(args, Console.Out, Console.Error);
        var check = ServerCommandLine.Check(args, Console.Out, Console.Error);
        if (check != null) return check.Value;
        try
        {
            var app = ServerApp.Build(args);
            app.Run();
        }
        catch (OptionsValidationException e)
        {
            // A bad setting is the operator's to mend: its reason, not a stack.
            Console.Error.WriteLine($"twinlink-server: {string.Join("; ", e.Failures)}");
            return ServerCommandLine.UsageError;
        }
        catch (System.Data.Common.DbException e)
        {
            // The database away at start is an operator's matter too: one line, and a code a service manager retries on.
            Console.Error.WriteLine($"twinlink-server: the database cannot be reached ({e.Message.ReplaceLineEndings(" ")})");
            return 1;
        }
        return 0;
    }
}
