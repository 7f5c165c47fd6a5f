using Twinlink.Game.Board;

namespace Twinlink.Balance;

/// <summary>Finds each player's scale: the one at which a 7x8, 12-picture still board takes the
/// player's seconds per pair. Time per pair is linear in the scale (the taps add a fixed part), so
/// two measurements on the same seeds give it.</summary>
public static class Calibration
{
    public static readonly LevelS ReferenceRow = new(7, 8, 100000f, 12, 0, 0, DIRECTION_GP.DIRECT_NONE, 0, 0, 0);

    public static Dictionary<string, double> Scales(ModelTerms terms, IEnumerable<PlayerKind> players, int runs, int jobs)
    {
        var table = new[] { ReferenceRow };
        var tasks = new List<RunTask>();
        for (var seed = 0; seed < runs; seed++)
        {
            tasks.Add(new RunTask(1, "unit", 1.0, 900_000 + seed));
            tasks.Add(new RunTask(1, "double", 2.0, 900_000 + seed));
        }
        var results = Runner.RunAll(table, terms, tasks, jobs);
        double Mean(string name) => results.Where(r => r.task.player == name).Average(r => r.result.secondsPerPair);
        var atOne = Mean("unit");
        var slope = Mean("double") - atOne;
        var fixedPart = atOne - slope;
        return players.ToDictionary(p => p.name, p => (p.secondsPerPair - fixedPart) / slope);
    }
}
