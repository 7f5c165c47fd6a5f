using System.Diagnostics;
using System.Globalization;
using Twinlink.Game.Runs;

namespace Twinlink.LoadBench;

/// <summary>Replays every run file of a folder in this one process, on a given number of threads
/// at once, and prints how long the replays took and how many verified. The set is played once
/// before the timed round, as a server that has been up a while has its code compiled; the first
/// round's time is printed too.</summary>
public static class Replays
{
    public static int Run(string dir, int threads)
    {
        var runs = Directory.GetFiles(dir, "*" + RunFormat.Extension).Order(StringComparer.Ordinal)
            .Select(f => { using var s = File.OpenRead(f); return RunReader.Read(s); }).ToList();
        var clock = Stopwatch.StartNew();
        Round(runs, threads);
        var first = clock.Elapsed.TotalSeconds;
        clock.Restart();
        var results = Round(runs, threads);
        var wall = clock.Elapsed.TotalSeconds;
        var verified = results.Count(r => r.verified);
        var frames = results.Sum(r => r.counters.frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"runs\":{runs.Count},\"threads\":{threads},\"verified\":{verified},\"frames\":{frames},\"firstRoundSeconds\":{first:0.###},\"wallSeconds\":{wall:0.###}}}"));
        return verified == runs.Count ? 0 : 1;
    }

    private static List<ReplayResult> Round(List<RunData> runs, int threads) =>
        runs.AsParallel().AsOrdered().WithDegreeOfParallelism(Math.Max(1, threads)).Select(r => RunReplayer.Replay(r)).ToList();
}
