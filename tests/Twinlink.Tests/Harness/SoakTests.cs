using Twinlink.Engine;
using Twinlink.Game.App;
using Twinlink.Game.Board;
using Twinlink.Game.Kit;
using Twinlink.Game.Normal;
using Twinlink.Game.Survival;
using Twinlink.Game.View;
using Twinlink.Tests.Support;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Tests.Harness;

/// <summary>The demo plays both modes over many seeds with the invariant checker on, some runs
/// too slowly to win (game over, retry, a video's life, start over). After every deal the scene holds
/// the same objects besides the tiles: nothing piles up from level to level.</summary>
public class SoakTests
{
    private const int Seeds = 10;

    // Pairs a second (--demo-pace): slow enough that the clock always wins.
    private const double LosingPace = 0.1;

    private sealed record Run(int levels, int waves, int gameOvers, int retries, int videos, int startOvers, int violations, int exceptions, int baselines, int maxFading);

    private static bool OfTile(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent) if (p.GetComponent<ItemG>() != null) return true;
        return false;
    }

    private static Run Play(string mode, int seed, bool losing, Func<GameCounters, bool> done, int frameLimit)
    {
        var game = new GameHarness(mode: mode, demo: true, seed: seed, demoPace: losing ? LosingPace : 0);
        game.world.rethrowExceptions = false;
        var counters = game.world.Service<GameCounters>()!;

        var baselines = new HashSet<int>();
        STATE? last = null;
        int frames = 0, maxFading = 0;
        while (!done(counters) && frames < frameLimit)
        {
            var c = MenuController.currentController()!;
            var state = c.curentStateGame;
            // A deal ends with a full board; the other ends of GETSTART are removals.
            if (last == STATE.GAME_GETSTART && state == STATE.GAME_PLAYING && c.sumItemInMap == c.SUM_ROW * c.SUM_COL)
            {
                // Break effects of the last pair may still be fading; they end by their own timer.
                var live = game.world.allObjects.Where(o => !o.isDestroyed && !OfTile(o)).ToList();
                var fading = live.Count(o => o.name.StartsWith("brokenEff", StringComparison.Ordinal));
                baselines.Add(live.Count - fading);
                maxFading = Math.Max(maxFading, fading);
            }
            last = state;
            game.world.input.Feed(default, down: false);
            game.world.Step(GameHarness.Dt);
            frames++;
        }
        Assert.True(done(counters), $"{mode} seed {seed}: stopped after {frames} frames at {counters.ToJson()}");
        return new Run(counters.levels, counters.waves, counters.gameOvers, counters.retries, counters.videoLives, counters.startOvers, counters.invariantViolations, game.world.exceptionCount, baselines.Count, maxFading);
    }

    [Fact]
    public void Both_modes_over_ten_seeds_winning_and_losing_break_nothing_and_pile_nothing_up()
    {
        var levelsPerRun = HarnessScale.Get("TWINLINK_SOAK_LEVELS", 20) / 7 + 1;
        var wavesPerRun = HarnessScale.Get("TWINLINK_SOAK_WAVES", 10) / Seeds + 1;
        var gameOversPerRun = HarnessScale.Get("TWINLINK_SOAK_GAME_OVERS", 5);
        var runs = new List<(string what, Run run)>();
        for (var seed = 1; seed <= Seeds; seed++)
        {
            // Seven seeds win normal levels; three lose them again and again.
            var normal = seed <= 7
                ? Play("normal", seed, losing: false, c => c.levels >= levelsPerRun, 60 * 60 * 60 * 4)
                : Play("normal", seed, losing: true, c => c.gameOvers >= gameOversPerRun, 60 * 60 * 60 * 4);
            var survival = Play("survival", seed, losing: false, c => c.waves >= wavesPerRun, 60 * 60 * 60 * 4);
            runs.Add(($"normal {seed}", normal));
            runs.Add(($"survival {seed}", survival));
        }
        var survivalGameOvers = HarnessScale.Get("TWINLINK_SOAK_SURVIVAL_GAME_OVERS", 1);
        var lost = Play("survival", 11, losing: true, c => c.gameOvers >= survivalGameOvers, 60 * 60 * 60 * 2 * survivalGameOvers);
        runs.Add(("survival 11 losing", lost));

        foreach (var (what, run) in runs)
        {
            Assert.True(run.violations == 0 && run.exceptions == 0, $"{what}: {run}");
            Assert.True(run.baselines == 1 && run.maxFading <= 12, $"{what}: the objects besides the tiles changed between deals: {run}");
        }
        var losing = runs.Where(r => r.what.StartsWith("normal") && r.run.gameOvers > 0).Select(r => r.run).ToList();
        Assert.True(losing.Sum(r => r.retries) > 0 && losing.Sum(r => r.videos) > 0 && losing.Sum(r => r.startOvers) > 0,
            "losing runs should retry, watch a video and start over: " + string.Join("; ", losing));
        HarnessScale.Report("soak", $"runs {runs.Count}, levels {runs.Sum(r => r.run.levels)}, waves {runs.Sum(r => r.run.waves)}, game overs {runs.Sum(r => r.run.gameOvers)}, "
            + $"retries {runs.Sum(r => r.run.retries)}, videos {runs.Sum(r => r.run.videos)}, start overs {runs.Sum(r => r.run.startOvers)}, "
            + $"violations {runs.Sum(r => r.run.violations)}, exceptions {runs.Sum(r => r.run.exceptions)}");
    }
}
