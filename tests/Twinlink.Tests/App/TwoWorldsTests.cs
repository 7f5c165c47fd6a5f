/*
 * Checks that two game worlds in one process do not disturb each other. Each mode's demo is played
 * alone and then again beside the other on its own thread, with the same seed, and the outcomes
 * are compared as text.
 */
using System.Text.RegularExpressions;
using Twinlink.Game.Kit;
using Twinlink.Game.Normal;
using Twinlink.Game.Survival;
using Twinlink.Tests.Support;

namespace Twinlink.Tests.App;

public class TwoWorldsTests
{
    /// <summary>
    /// Three simulated minutes at 60 frames a second, 10800 frames, which Demo plays in three
    /// chunks of 3600.
    /// </summary>
    private const int Frames = 60 * 60 * 3;

    /// <summary>What a demo world comes to: its counters (wall time aside), the score its own
    /// controller holds, and every stored value.</summary>
    private static string Outcome(GameHarness game, string mode)
    {
        // Real time differs from run to run, so it would break the comparison.
        var counters = Regex.Replace(game.world.Service<GameCounters>()!.ToJson(), ",\"wallSeconds\":[^,}]*", "");
        var shown = mode == "normal" ? GameController.Instance!.score : GameControllerSurvival.Instance!.counterTime;
        var stored = string.Join(";", game.prefs.snapshot.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));
        return $"{counters} shown {shown} {stored}";
    }

    private static string Demo(string mode, Action<int>? everyMinute = null)
    {
        var game = new GameHarness(mode: mode, demo: true, seed: 7);
        for (var f = 0; f < Frames; f += 3600)
        {
            // The condition is never true, so each chunk runs its full 3600 frames.
            game.RunDemoUntil(() => false, 3600);
            everyMinute?.Invoke(f);
        }
        return Outcome(game, mode);
    }

    [Fact]
    public void Two_demos_on_two_threads_at_once_end_exactly_as_each_does_alone()
    {
        var alone = new[] { Demo("normal"), Demo("survival") };

        // The two meet at every simulated minute, so their frames truly overlap.
        using var meet = new Barrier(2);
        // Each thread writes only its own slot, and Join makes both results visible before they
        // are compared.
        var together = new string[2];
        var threads = new[] { "normal", "survival" }.Select((mode, i) => new Thread(() => together[i] = Demo(mode, _ => meet.SignalAndWait()))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Equal(alone, together);
        // Guards against an Outcome that says the same for any demo.
        Assert.NotEqual(alone[0], alone[1]);
    }
}
