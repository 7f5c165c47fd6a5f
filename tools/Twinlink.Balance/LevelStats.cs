namespace Twinlink.Balance;

/// <summary>A player's results on one level over many seeds.</summary>
public sealed class LevelStats
{
    public LevelStats(int level, string player, IReadOnlyList<RunResult> runs)
    {
        this.level = level;
        this.player = player;
        this.runs = runs.Count;
        clearRate = runs.Count(r => r.cleared) / (double)runs.Count;
        share = runs.Average(r => r.share);
        secondsPerPair = runs.Where(r => r.pairs > 0).Select(r => r.secondsPerPair).DefaultIfEmpty(0).Average();
        for (var s = 0; s <= 5; s++) starShare[s] = runs.Count(r => r.stars == s) / (double)runs.Count;
        var sorted = runs.Select(r => r.stars).Order().ToArray();
        medianStars = sorted[sorted.Length / 2];
    }

    public readonly int level;
    public readonly string player;
    public readonly int runs;
    public readonly double clearRate;

    /// <summary>Mean share of the time left (0 for a lost run).</summary>
    public readonly double share;

    public readonly double secondsPerPair;

    /// <summary>Share of runs that ended with each star count (0: not cleared).</summary>
    public readonly double[] starShare = new double[6];

    public readonly int medianStars;

    /// <summary>Share of runs with at least this many stars.</summary>
    public double AtLeast(int stars) => starShare.Skip(stars).Sum();
}
