using System.Globalization;

namespace Twinlink.LoadBench;

/// <summary>
/// make DIR FIRST COUNT FRAMES   records COUNT demo runs (seeds FIRST..) into DIR
/// load DIR SECONDS CLIENTS URL...  runs the load against the servers and prints the figures as JSON
/// replay DIR THREADS            replays every run of DIR in this process, THREADS at once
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
                var result = await Load.Run(args[1], TimeSpan.FromSeconds(int.Parse(args[2], c)), int.Parse(args[3], c), args[4..]);
                Console.WriteLine(result);
                return 0;
            case "replay" when args.Length == 3:
                return Replays.Run(args[1], int.Parse(args[2], c));
            default:
                Console.Error.WriteLine("usage: make DIR FIRST COUNT FRAMES | load DIR SECONDS CLIENTS URL... | replay DIR THREADS");
                return 2;
        }
    }
}
