using System.Diagnostics;
using System.Globalization;
using Twinlink.Game.Board;

namespace Twinlink.Balance;

/// <summary>One attempt to play: a level of a table, by a player of a given scale, on a seed.</summary>
public readonly record struct RunTask(int level, string player, double scale, int seed);

/// <summary>Plays many attempts on every core: the game keeps single instances in statics, so each
/// worker is a process of its own running this tool with <c>--worker</c>.</summary>
public static class Runner
{
    public static List<(RunTask task, RunResult result)> RunAll(LevelS[] table, ModelTerms terms, IReadOnlyList<RunTask> tasks, int jobs)
    {
        jobs = Math.Max(1, Math.Min(jobs, tasks.Count));
        var dir = Path.Combine(Path.GetTempPath(), $"twinlink-balance-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var tablePath = Path.Combine(dir, "table.txt");
            File.WriteAllText(tablePath, TableFile.Write(table));
            var workers = new List<Task<List<(RunTask, RunResult)>>>();
            for (var w = 0; w < jobs; w++)
            {
                var slice = tasks.Where((_, i) => i % jobs == w).ToList();
                var taskPath = Path.Combine(dir, $"tasks-{w}.txt");
                File.WriteAllLines(taskPath, slice.Select(t => string.Join(' ', t.level, t.player,
                    t.scale.ToString("R", CultureInfo.InvariantCulture), t.seed)));
                workers.Add(Task.Run(() => RunWorker(tablePath, taskPath, terms, slice)));
            }
            return workers.SelectMany(w => w.Result).ToList();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static List<(RunTask, RunResult)> RunWorker(string tablePath, string taskPath, ModelTerms terms, List<RunTask> slice)
    {
        var exe = Environment.ProcessPath ?? throw new InvalidOperationException("no path to this tool");
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--worker", tablePath, taskPath, F(terms.baseSeconds), F(terms.picture), F(terms.scarcity), F(terms.sigma) })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("a worker did not start");
        var err = p.StandardError.ReadToEndAsync();
        var results = new List<(RunTask, RunResult)>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            var f = line.Split(' ');
            var i = int.Parse(f[0], CultureInfo.InvariantCulture);
            results.Add((slice[i], new RunResult(f[1] == "1", float.Parse(f[2], CultureInfo.InvariantCulture),
                float.Parse(f[3], CultureInfo.InvariantCulture), int.Parse(f[4], CultureInfo.InvariantCulture),
                double.Parse(f[5], CultureInfo.InvariantCulture))));
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || results.Count != slice.Count)
            throw new InvalidOperationException($"a worker failed ({p.ExitCode}): {err.Result}");
        return results;
    }

    /// <summary>The worker's side: plays its tasks in order and prints one line each.</summary>
    public static int Work(string[] args)
    {
        var table = TableFile.Read(File.ReadAllText(args[1]));
        var terms = new ModelTerms(P(args[3]), P(args[4]), P(args[5]), P(args[6]));
        var lines = File.ReadAllLines(args[2]);
        var output = Console.Out;
        for (var i = 0; i < lines.Length; i++)
        {
            var f = lines[i].Split(' ');
            var r = LevelRun.Play(table, int.Parse(f[0], CultureInfo.InvariantCulture), P(f[2]), terms,
                int.Parse(f[3], CultureInfo.InvariantCulture));
            output.WriteLine(string.Join(' ', i, r.cleared ? 1 : 0, F(r.timeLeft), F(r.limit), r.pairs, F(r.playingSeconds)));
        }
        output.Flush();
        return 0;
    }

    private static string F(double v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static double P(string s) => double.Parse(s, CultureInfo.InvariantCulture);
}
