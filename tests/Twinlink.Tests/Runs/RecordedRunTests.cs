/*
 * Plays back the run files stored beside the test assembly and fails when one no longer verifies.
 * Names() lists the files and serves two checks: the fixed list of expected names, and through
 * Recorded() one theory case per file, so a file that is added or goes missing fails the first
 * even if its replay is fine.
 */
using Twinlink.Game.Runs;

namespace Twinlink.Tests.Runs;

/// <summary>The suite's recorded runs (tools/record-runs makes them): a rule change that alters play
/// shows up here with the frame where the game went another way.</summary>
public class RecordedRunTests
{
    private static string Folder => Path.Combine(AppContext.BaseDirectory, "Runs", "recorded");

    /// <summary>
    /// Ordinal sorting gives the same order under any culture or file system, which the exact
    /// sequence comparison below needs.
    /// </summary>
    private static List<string> Names() =>
        Directory.GetFiles(Folder, "*" + RunFormat.Extension).Select(f => Path.GetFileName(f)!).OrderBy(f => f, StringComparer.Ordinal).ToList();

    public static TheoryData<string> Recorded()
    {
        var data = new TheoryData<string>();
        foreach (var n in Names()) data.Add(n);
        return data;
    }

    [Fact]
    public void Both_modes_have_new_and_resumed_recorded_runs_and_the_daily_a_new_one()
    {
        Assert.Equal(new[] { "daily-new", "normal-new", "normal-resumed", "survival-new", "survival-resumed" },
            Names().Select(Path.GetFileNameWithoutExtension));
    }

    [Theory]
    [MemberData(nameof(Recorded))]
    public void A_recorded_run_plays_back_verified(string name)
    {
        using var file = File.OpenRead(Path.Combine(Folder, name));
        var result = RunReplayer.Replay(file);
        Assert.True(result.verified,
            $"{name}: {result.reason}. If a rule was changed on purpose, bump RunFormat.RulesVersion and run tools/record-runs. {result.ToJson()}");
        // A recording in which hardly anything was joined could verify and prove little, hence the
        // floor.
        Assert.True(result.counters.pairs > 30, result.ToJson());
    }
}
