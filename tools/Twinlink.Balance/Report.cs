namespace Twinlink.Balance;

/// <summary>The per-level table: for each player the clear rate, the star spread, the mean share
/// of time left and the seconds per pair.</summary>
public static class Report
{
    public static void Print(IReadOnlyDictionary<(int level, string player), LevelStats> stats, int first, int last)
    {
        Console.WriteLine();
        Console.Write("level");
        foreach (var p in PlayerKind.All) Console.Write($" | {p.name,-8} clear  5*  4+  3+  2+ share  s/pr");
        Console.WriteLine();
        for (var l = first; l <= last; l++)
        {
            Console.Write($"{l,5}");
            foreach (var p in PlayerKind.All)
            {
                var s = stats[(l, p.name)];
                Console.Write($" | {"",-8} {Pct(s.clearRate)} {Pct(s.AtLeast(5))} {Pct(s.AtLeast(4))} {Pct(s.AtLeast(3))} {Pct(s.AtLeast(2))}  {s.share:0.00}  {s.secondsPerPair:0.00}");
            }
            Console.WriteLine();
        }
    }

    private static string Pct(double v) => v >= 0.9995 ? "100" : $"{v * 100,3:0}";
}
