/*
 * Measures a level table by simulated play. Start hands the arguments to Run, which reads the
 * options, validates the table, fits new time limits if asked, and calls Evaluate. Evaluate
 * calibrates the modelled players, plays seeded attempts through Runner, groups the results by
 * level and player, and returns the rules of the target curve they break. Run turns that list into
 * the exit code, and for robustness repeats Evaluate on the altered models from Variants.
 */
using System.Diagnostics;
using System.Globalization;
using Twinlink.Game.Board;

namespace Twinlink.Balance;

/// <summary>The command line: plays every level of a table with the three modelled players and
/// reports, per level and player, the clear rate, the stars, the share of time left and the time
/// per pair, then checks the target curve.</summary>
public static class BalanceTool
{
    private const string Usage = """
        twinlink-balance [options]
          --runs N          seeded attempts per level and player (default 200)
          --levels A-B      levels to play (default every row of the table)
          --table FILE      a candidate table (see --dump-table) instead of the shipped one
          --dump-table      print the shipped table in the file format and stop
          --seeds-from N    first seed of each level's runs, to check on boards the fit never saw
          --jobs N          attempts played at once, one thread each (default: the core count)
          --picture X, --scarcity X, --noise X
                            multiply that term of the model by X
          --robustness      rerun the check with each term halved and doubled
          --fit FILE        fit every level's time limit to the curve, write the table to FILE
                            (and the rows as code to FILE.cs), then check it
        Exit code 0 when the table meets the curve, 1 when a rule is broken, 2 on a bad command line.
        """;

    /// <summary>
    /// Only an ArgumentException becomes exit code 2, so Run throws that type for bad options and
    /// bad rows alike; other exceptions pass through to the caller.
    /// </summary>
    public static int Start(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }

    private static int Run(string[] args)
    {
        var runs = 200;
        var seedsFrom = 0;
        var jobs = Environment.ProcessorCount;
        LevelS[] table = LevelTable.rows();
        // A last of 0 means no range was given, as --levels accepts nothing below 1. It is filled
        // in after the loop, since --table may still change the number of rows.
        int first = 1, last = 0;
        double picture = 1, scarcity = 1, noise = 1;
        var robustness = false;
        string? fitTo = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Advances the loop's own i, so the value is not read again as an option. When nothing
            // follows, i has not moved and the message still names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            double D() => double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : throw new ArgumentException("a factor is a positive number");
            switch (args[i])
            {
                case "--runs": runs = int.TryParse(Next(), out var r) && r > 0 ? r : throw new ArgumentException("--runs wants a positive count"); break;
                case "--seeds-from": seedsFrom = int.TryParse(Next(), out var f) && f >= 0 ? f : throw new ArgumentException("--seeds-from wants a count"); break;
                case "--jobs": jobs = int.TryParse(Next(), out var j) && j > 0 ? j : throw new ArgumentException("--jobs wants a positive count"); break;
                case "--table": table = TableFile.Read(File.ReadAllText(Next())); break;
                case "--levels":
                    // A single number works too, as range[0] and range[^1] are then the same item:
                    // 5 plays level 5 only, 3-7 plays levels 3 to 7.
                    var range = Next().Split('-');
                    if (!int.TryParse(range[0], out first) || !int.TryParse(range[^1], out last) || first < 1 || last < first)
                        throw new ArgumentException("--levels wants A-B");
                    break;
                case "--picture": picture = D(); break;
                case "--scarcity": scarcity = D(); break;
                case "--noise": noise = D(); break;
                case "--robustness": robustness = true; break;
                case "--fit": fitTo = Next(); break;
                case "--dump-table": Console.Write(TableFile.Write(table)); return 0;
                case "--help": Console.WriteLine(Usage); return 0;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (last == 0) last = table.Length;
        foreach (var row in table)
            if (!LevelTable.isValidRow(row, 32, LevelTable.backgroundCount, out var why)) throw new ArgumentException($"bad row {row}: {why}");

        var baseTerms = new ModelTerms();
        // The factors multiply the model's defaults instead of replacing them: --noise 2 doubles
        // sigma, and 1 leaves a term as it is.
        var terms = baseTerms with
        {
            picture = baseTerms.picture * picture,
            scarcity = baseTerms.scarcity * scarcity,
            sigma = baseTerms.sigma * noise,
        };
        // The fit takes the whole table whatever --levels says, and is not given seedsFrom, which
        // reaches only the check. The fitted table then replaces the input, so the check and the
        // robustness runs below judge the new times.
        if (fitTo != null)
        {
            var (fitted, fits) = TimeFit.Fit(table, terms, runs, jobs, keepWithin: 0.02);
            Console.WriteLine("level  old time  new time  bounds          target share  regular share");
            foreach (var f in fits)
                Console.WriteLine($"{f.level,5}  {f.oldTime,8:0.#}  {f.newTime,8:0.#}  {f.low,6:0.#}..{(f.high >= TimeFit.Endless ? "" : f.high.ToString("0.#")),-6}  {f.targetShare,12:0.00}  {f.regularShare,13:0.00}");
            File.WriteAllText(fitTo, TableFile.Write(fitted));
            File.WriteAllText(fitTo + ".cs", TableFile.WriteCode(fitted));
            table = fitted;
        }
        var broken = Evaluate(table, terms, first, last, runs, seedsFrom, jobs, print: true);
        if (!robustness) return broken.Count == 0 ? 0 : 1;

        Console.WriteLine();
        Console.WriteLine("robustness: rules broken with one term of the model changed");
        // These counts are only reported; the exit code still comes from the check on the unvaried
        // terms.
        foreach (var (name, variant) in Variants(terms))
        {
            var b = Evaluate(table, variant, first, last, runs, seedsFrom, jobs, print: false);
            Console.WriteLine($"  {name,-16} {b.Count,3}{(b.Count > 0 ? "  " + string.Join("; ", b.Take(4)) + (b.Count > 4 ? "; ..." : "") : "")}");
        }
        return broken.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Each variant changes a single term, starting from the terms after the command line's
    /// factors: with --picture 3, picture x0.5 is 1.5 times the default.
    /// </summary>
    private static IEnumerable<(string, ModelTerms)> Variants(ModelTerms t)
    {
        foreach (var f in new[] { 0.5, 2.0 })
        {
            yield return ($"picture x{f}", t with { picture = t.picture * f });
            yield return ($"scarcity x{f}", t with { scarcity = t.scarcity * f });
            yield return ($"noise x{f}", t with { sigma = t.sigma * f });
        }
    }

    private static List<string> Evaluate(LevelS[] table, ModelTerms terms, int first, int last, int runs, int seedsFrom, int jobs, bool print)
    {
        var clock = Stopwatch.StartNew();
        // Scales are found anew for each set of terms, so a variant keeps the players' pace on the
        // calibration board and changes how it varies elsewhere. Calibration uses a quarter of the
        // runs but at least 40: 200 gives 50, 100 gives 40.
        var scales = Calibration.Scales(terms, PlayerKind.All, Math.Max(40, runs / 4), jobs);
        var tasks = new List<RunTask>();
        // The players share the same seeds on a level. Level 1 starts at 100003 and level 2 at
        // 200006, so the seeds of different levels stay apart while seedsFrom + runs is at most
        // 100003.
        for (var level = first; level <= last; level++)
            foreach (var p in PlayerKind.All)
                for (var s = 0; s < runs; s++)
                    tasks.Add(new RunTask(level, p.name, scales[p.name], level * 100_003 + seedsFrom + s));
        var results = Runner.RunAll(table, terms, tasks, jobs);
        var stats = results.GroupBy(r => (r.task.level, r.task.player))
            .ToDictionary(g => g.Key, g => new LevelStats(g.Key.level, g.Key.player, g.Select(x => x.result).ToList()));
        // The table's length is passed only when the range covers every row; for a part, such as
        // levels 2 to 30 of 30, the argument is -1.
        var broken = TargetCurve.Check(stats, last - first + 1 == table.Length && first == 1 ? table.Length : -1);
        if (print)
        {
            Console.WriteLine($"model: think = scale x ({terms.baseSeconds} + {terms.picture} x pictures + {terms.scarcity} / joinable pairs) x lognormal(sigma {terms.sigma})");
            Console.WriteLine("scales: " + string.Join(", ", scales.Select(s => $"{s.Key} {s.Value:0.000}")) + $"; {runs} runs per level and player");
            Report.Print(stats, first, last);
            Console.WriteLine();
            Console.WriteLine(broken.Count == 0 ? "the table meets the curve" : $"{broken.Count} rules broken:");
            foreach (var b in broken) Console.WriteLine("  " + b);
            Console.WriteLine($"({results.Count} runs in {clock.Elapsed.TotalSeconds:0} s)");
        }
        return broken;
    }
}
