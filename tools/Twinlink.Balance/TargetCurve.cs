namespace Twinlink.Balance;

/// <summary>What a fair table gives each kind of player. "Clears" and "never fewer" mean in at
/// least 97.5% of runs; "earns N stars" means in at least half of them.</summary>
public static class TargetCurve
{
    public const double Sure = 0.975;
    public const double Typical = 0.5;
    public const double ExpertEffort = 0.8;
    public const double ShareDrop = 0.08;
    public const double ShareRise = 0.05;

    /// <summary>Every rule a level breaks, one line each. Levels past the table repeat its last
    /// five rows backwards, so the share steps are checked along that cycle too.</summary>
    public static List<string> Check(IReadOnlyDictionary<(int level, string player), LevelStats> stats, int tableLength)
    {
        var broken = new List<string>();
        LevelStats S(int level, string player) => stats[(level, player)];
        var levels = stats.Keys.Select(k => k.level).Distinct().Order().ToList();
        foreach (var l in levels)
        {
            var n = S(l, "newcomer");
            var r = S(l, "regular");
            var e = S(l, "expert");
            if (l <= 3 && n.AtLeast(5) < Typical) broken.Add($"level {l}: newcomer earns 5 stars in {n.AtLeast(5):P0} of runs (wants half)");
            if (l <= 10 && n.clearRate < Sure) broken.Add($"level {l}: newcomer clears {n.clearRate:P1} (wants {Sure:P1})");
            if (r.clearRate < Sure) broken.Add($"level {l}: regular clears {r.clearRate:P1} (wants {Sure:P1})");
            var want = l <= 20 ? 3 : 2;
            if (r.AtLeast(want) < Typical) broken.Add($"level {l}: regular earns {want}+ stars in {r.AtLeast(want):P0} of runs (wants half)");
            if (l <= 14 && e.AtLeast(5) < Typical) broken.Add($"level {l}: expert earns 5 stars in {e.AtLeast(5):P0} of runs (wants half)");
            if (l >= 15 && e.AtLeast(5) > ExpertEffort) broken.Add($"level {l}: expert earns 5 stars in {e.AtLeast(5):P0} of runs without effort (wants at most {ExpertEffort:P0})");
            if (e.AtLeast(4) < Sure) broken.Add($"level {l}: expert earns 4+ stars in {e.AtLeast(4):P1} of runs (wants {Sure:P1})");
        }
        // The share steps, along the levels as played, the cycle past the table included:
        // (level played, level whose row serves it).
        var played = levels.Select(l => (played: l, row: l)).ToList();
        if (levels.Count == tableLength && tableLength >= 5)
            for (var k = 1; k <= 5; k++) played.Add((tableLength + k, tableLength - k % 5));
        for (var i = 1; i < played.Count; i++)
        {
            var step = S(played[i].row, "regular").share - S(played[i - 1].row, "regular").share;
            if (step < -ShareDrop || step > ShareRise)
                broken.Add($"levels {played[i - 1].played}-{played[i].played}: regular's share of time left moves {step:+0.00;-0.00} (wants -{ShareDrop:0.00}..+{ShareRise:0.00})");
        }
        return broken;
    }
}
