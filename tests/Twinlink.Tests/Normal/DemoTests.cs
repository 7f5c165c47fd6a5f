/*
 * Lets the demo play whole games by itself and then checks the counters kept by the world's
 * GameCounters service. The seeds are fixed, and each run goes on until its goal or its limit is
 * reached, after which the goal is checked again with a message that tells how far the run came.
 */
using Twinlink.Engine;
using Twinlink.Game.Kit;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Tests.Support;

namespace Twinlink.Tests.Normal;

public class DemoTests
{
    [Fact]
    public void The_demo_plays_through_levels_without_breaking_an_invariant()
    {
        var game = new GameHarness(mode: "normal", demo: true, seed: 7);
        var counters = game.world.Service<GameCounters>()!;
        game.RunDemoUntil(() => counters.levels >= 30, limit: 60 * 60 * 60);
        var c = GameController.Instance!;
        Assert.True(counters.levels >= 30, $"levels {counters.levels}, state {c.curentStateGame}, log: {string.Join(" | ", game.log.Lines.Where(l => !l.Contains("hehe")).Take(5))}");
        Assert.Equal(0, counters.invariantViolations);
        Assert.Equal(0, game.world.exceptionCount);
        // Zero violations mean little if the run never met the harder cases, so rockets and
        // reshuffles must have happened.
        Assert.True(counters.rockets > 0 && counters.reshuffles > 0, "the run should have seen rockets and reshuffles");
    }

    [Theory]
    [InlineData("normal")]
    [InlineData("survival")]
    public void A_slow_demo_loses_and_goes_through_every_way_back_without_breaking_an_invariant(string mode)
    {
        var game = new GameHarness(mode: mode, demo: true, seed: 11, demoPace: 0.1);
        var counters = game.world.Service<GameCounters>()!;
        // Survival has no start-over in its goal, so two retries are enough; the normal run must
        // get through three retries and a start-over.
        Func<bool> done = mode == "normal"
            ? () => counters.startOvers >= 1 && counters.retries >= 3
            : () => counters.retries >= 2;
        game.RunDemoUntil(done, limit: 60 * 60 * 40);
        Assert.True(done(), $"game overs {counters.gameOvers}, retries {counters.retries}, video lives {counters.videoLives}, start-overs {counters.startOvers}");
        if (mode == "normal") Assert.True(counters.videoLives >= 1);
        Assert.Equal(0, counters.invariantViolations);
        Assert.Equal(0, game.world.exceptionCount);
    }
}
