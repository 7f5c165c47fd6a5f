using Twinlink.Game.Board;

namespace Twinlink.Balance;

/// <summary>Fits each level's time limit to the curve. A modelled player does not react to the
/// clock, so the clock time a run uses does not depend on the limit: one run of every level with
/// a clock far longer than any run (short enough that a float still counts 1/60 s exactly enough) gives, for any limit T, the share left (T - used) / T and whether it was
/// cleared (used below T). Each level's limit is then the one whose regular share is nearest the
/// target line, inside the bounds the other players' rules set.</summary>
public static class TimeFit
{
    public const float Endless = 1000f;

    public sealed record LevelFit(int level, float oldTime, float newTime, float low, float high, double targetShare, double regularShare);

    public static (LevelS[] table, List<LevelFit> fits) Fit(LevelS[] table, ModelTerms terms, int runs, int jobs, double keepWithin)
    {
        var endless = table.Select(r => { r.time = Endless; return r; }).ToArray();
        var scales = Calibration.Scales(terms, PlayerKind.All, Math.Max(40, runs / 4), jobs);
        var tasks = new List<RunTask>();
        for (var level = 1; level <= table.Length; level++)
            foreach (var p in PlayerKind.All)
                for (var s = 0; s < runs; s++)
                    tasks.Add(new RunTask(level, p.name, scales[p.name], level * 100_003 + s));
        var used = Runner.RunAll(endless, terms, tasks, jobs)
            .GroupBy(r => (r.task.level, r.task.player))
            .ToDictionary(g => g.Key, g => g.Select(x => (double)(x.result.limit - x.result.timeLeft)).Order().ToArray());

        var bounds = Enumerable.Range(1, table.Length).Select(l => Bounds(l, used)).ToArray();
        // The target line: as easy as the newcomer's first levels need, down to a regular's
        // 0.56 at level 14, then from 0.50 at level 15 gently to 0.47 at the end.
        var start = Share(used[(3, "regular")], bounds[2].low);
        double Target(int l) => l <= 3 ? Share(used[(l, "regular")], bounds[l - 1].low)
            : l <= 14 ? start + (0.56 - start) * (l - 3) / 11.0
            : 0.50 - 0.03 * (l - 15) / Math.Max(1, table.Length - 15);

        var result = (LevelS[])table.Clone();
        var fits = new List<LevelFit>();
        for (var l = 1; l <= table.Length; l++)
        {
            var r = used[(l, "regular")];
            var (low, high) = bounds[l - 1];
            var target = Target(l);
            var old = table[l - 1].time;
            float chosen;
            if (old >= low && old <= high && Math.Abs(Share(r, old) - target) <= keepWithin) chosen = old;
            else
            {
                // The regular's share grows with the limit: bisect for the target, then keep inside the bounds.
                double a = Math.Max(1, low), b = Math.Max(a, high);
                for (var i = 0; i < 60; i++)
                {
                    var m = (a + b) / 2;
                    if (Share(r, m) < target) a = m; else b = m;
                }
                chosen = (float)Math.Clamp(Math.Round((a + b) / 2), Math.Ceiling(low), Math.Max(Math.Ceiling(low), Math.Floor(high)));
            }
            result[l - 1].time = chosen;
            fits.Add(new LevelFit(l, old, chosen, low, high, target, Share(r, chosen)));
        }
        return (result, fits);
    }

    // The fit aims inside the rules, so that a table fitted on one set of seeds still meets them
    // on another and under a somewhat different model.
    private const double Typical = 0.6;
    private const double Sure = 0.99;
    private const double Effort = 0.72;

    /// <summary>The limits between which a level keeps every player rule but the share steps.</summary>
    private static (float low, float high) Bounds(int l, Dictionary<(int, string), double[]> used)
    {
        var n = used[(l, "newcomer")];
        var r = used[(l, "regular")];
        var e = used[(l, "expert")];
        double low = 1, high = Endless;
        // A cleared level leaves some time: a little above the used time.
        double Above(double u) => u * 1.02 + 0.5;
        if (l <= 3) low = Math.Max(low, Q(n, Typical) / 0.3);                       // newcomer: 5 stars
        if (l <= 10) low = Math.Max(low, Above(Q(n, Sure)));       // newcomer: clears
        low = Math.Max(low, Above(Q(r, Sure)));                    // regular: clears
        low = Math.Max(low, Q(r, Typical) / (l <= 20 ? 0.6 : 0.8));                // regular: 3+ / 2+ stars
        if (l <= 14) low = Math.Max(low, Q(e, Typical) / 0.3);                       // expert: 5 stars
        else high = Q(e, 1 - Effort) / 0.3;                   // expert: 5 stars need effort
        low = Math.Max(low, Q(e, Sure) / 0.5);                       // expert: never below 4 stars
        return ((float)low, (float)high);
    }

    /// <summary>Mean share of time left with limit T.</summary>
    public static double Share(double[] used, double t) => used.Average(u => u < t ? Math.Min((t - u) / t, 1) : 0);

    private static double Q(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
