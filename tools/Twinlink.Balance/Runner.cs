using Twinlink.Game.Board;

namespace Twinlink.Balance;

/// <summary>One attempt to play: a level of a table, by a player of a given scale, on a seed.</summary>
public readonly record struct RunTask(int level, string player, double scale, int seed);

/// <summary>Plays many attempts on every core, each on a world of its own, side by side in this process.</summary>
public static class Runner
{
    public static List<(RunTask task, RunResult result)> RunAll(LevelS[] table, ModelTerms terms, IReadOnlyList<RunTask> tasks, int jobs)
    {
        jobs = Math.Max(1, Math.Min(jobs, tasks.Count));
        var workers = new Thread[jobs];
        var results = new List<(RunTask, RunResult)>[jobs];
        Exception? failed = null;
        for (var w = 0; w < jobs; w++)
        {
            var slice = tasks.Where((_, i) => i % jobs == w).ToList();
            var mine = results[w] = new List<(RunTask, RunResult)>(slice.Count);
            workers[w] = new Thread(() =>
            {
                try
                {
                    foreach (var t in slice) mine.Add((t, LevelRun.Play(table, t.level, t.scale, terms, t.seed)));
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failed, e, null);
                }
            })
            { IsBackground = true, Name = $"balance {w}" };
            workers[w].Start();
        }
        foreach (var t in workers) t.Join();
        if (failed != null) throw new InvalidOperationException("a run failed", failed);
        return results.SelectMany(r => r).ToList();
    }
}
