namespace Twinlink.Server.Cli;

/// <summary>The server's options. The host reads them itself from the arguments (as configuration
/// keys); this only prints the help and refuses what it does not know, so a mistyped option is
/// not silently ignored.</summary>
public static class ServerCommandLine
{
    public const int UsageError = 2;

    private static readonly (string name, string value, string what)[] Options =
    {
        ("--urls", "URL", "Where to listen (ASP.NET Core's own option) [default: http://127.0.0.1:5080]"),
        ("--data-dir", "DIR", "Folder of the SQLite database [default: $XDG_DATA_HOME/twinlink-server]"),
        ("--db", "URL", "postgres://user:password@host:port/database keeps the boards in PostgreSQL instead"),
        ("--db-password-file", "FILE", "The PostgreSQL password, read from this file rather than the URL"),
        ("--replay-workers", "N", "Verifier workers in this process, each replaying one run at a time [default: the number of cores]"),
        ("--replay-queue", "N", "Runs one player may have waiting to be checked before more are refused for a minute [default: 64]"),
        ("--replay-seconds", "S", "A replay's time budget before its frames are counted [default: 10]"),
        ("--replay-us-per-frame", "US", "A replay's time budget for each frame of the run, in microseconds [default: 100]"),
        ("--replay-frames", "N", "Frame limit of one replay [default: 1296000, 6 hours at 60 fps]"),
        ("--replay-player-hour", "S", "Replay seconds one player's runs may take in an hour; past it they wait [default: 600]"),
        ("--lease-seconds", "S", "How long a worker's claim on a run lasts unrenewed; a killed worker's run is taken again after it [default: 30]"),
        ("--queue-poll-ms", "MS", "How often idle workers look for runs other server processes stored [default: 500]"),
        ("--tickets-held", "N", "Unused tickets one player may hold [default: 100]"),
        ("--max-body", "BYTES", "Largest request body [default: 1048576]"),
        ("--token-minutes", "N", "How long a sign-in token lasts [default: 60]"),
        ("--limit-address", "N", "Requests a minute from one address [default: 600]"),
        ("--limit-player", "N", "Submissions a minute from one player [default: 20]"),
        ("--proxy", "IP[,IP]", "Reverse proxies whose X-Forwarded-For is believed [default: none]"),
        ("--help", "", "Show this help"),
    };

    private static readonly string[] HostOptions = { "--environment", "--contentRoot", "--applicationName" };

    /// <summary>Null when the server should start; else the exit code after printing help or an error.</summary>
    public static int? Check(string[] args, TextWriter output, TextWriter error)
    {
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h" or "-?")
            {
                output.WriteLine("twinlink-server: the shared leaderboards of Twinlink; replays every submitted run before it ranks.");
                output.WriteLine();
                output.WriteLine($"  twinlink-server {AdminCommand.RemoveScores} PLAYER_ID [--db URL | --data-dir DIR]   takes a player off every board");
                output.WriteLine();
                output.WriteLine("Options:");
                foreach (var (option, value, what) in Options)
                    output.WriteLine($"  {(option + " " + value).PadRight(26)}{what}");
                return 0;
            }
            var name = arg.Split('=', 2)[0];
            // The host's own options (set by test hosts and by hand) are taken too.
            var known = Options.Any(o => o.name == name && o.value != "") || HostOptions.Contains(name);
            if (!known)
            {
                error.WriteLine($"twinlink-server: unknown option '{arg}'. Try 'twinlink-server --help'.");
                return UsageError;
            }
            if (!arg.Contains('=') && ++i >= args.Length)
            {
                error.WriteLine($"twinlink-server: {name} needs a value. Try 'twinlink-server --help'.");
                return UsageError;
            }
        }
        return null;
    }
}
