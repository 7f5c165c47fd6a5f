using System.Globalization;

namespace Twinlink.LoadBench;

/// <summary>
/// make DIR FIRST COUNT FRAMES   records COUNT demo runs (seeds FIRST..) into DIR
/// load DIR CLIENTS DB URL...  sends every run in DIR through the servers (DB: their postgres:// URL or
///   SQLite file), waits until all are checked and prints the figures as JSON
/// ranks PGURL|- DIR PLAYERS ASKS  bulk-loads a board of PLAYERS and times its rank queries
/// attacks URL SQLITEFILE SCRATCH JAMRUNS JAMFRAMES LONGFRAMES  the attacks against one server, timed
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        switch (args.FirstOrDefault())
        {
            case "make" when args.Length == 5:
                RunMaker.Make(args[1], int.Parse(args[2], c), int.Parse(args[3], c), int.Parse(args[4], c));
                return 0;
            case "load" when args.Length >= 5:
                Console.WriteLine(await Load.Run(args[1], int.Parse(args[2], c), args[3], args[4..]));
                return 0;
            case "ranks" when args.Length == 5:
                Console.WriteLine(await Ranks.Run(args[1] == "-" ? null : args[1], args[2], int.Parse(args[3], c), int.Parse(args[4], c)));
                return 0;
            case "attacks" when args.Length == 7:
                Console.WriteLine(await Attacks.Run(args[1], args[2], args[3], int.Parse(args[4], c), int.Parse(args[5], c), int.Parse(args[6], c)));
                return 0;
            default:
                Console.Error.WriteLine("usage: make DIR FIRST COUNT FRAMES | load DIR CLIENTS DB URL... | ranks PGURL|- DIR PLAYERS ASKS");
                return 2;
        }
    }
}
