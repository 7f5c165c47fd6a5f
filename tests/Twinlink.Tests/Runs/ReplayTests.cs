using Twinlink.Engine;
using Twinlink.Game.Runs;
using Twinlink.Game.Shell;

namespace Twinlink.Tests.Runs;

public class ReplayTests
{
    [Theory]
    [InlineData("normal", 11)]
    [InlineData("survival", 12)]
    public void A_recorded_demo_run_plays_back_verified_to_the_same_counters(string mode, int seed)
    {
        using var f = new RunFixture();
        var file = f.Record(mode, seed, 60 * 90);
        var counters = f.world.Service<GameCounters>()!;
        var result = RunFixture.Replay(file);
        Assert.True(result.verified, result.ToJson());
        Assert.Equal(mode, result.mode);
        Assert.Equal(seed, result.seed);
        Assert.Equal(60 * 90, result.counters.frames);
        Assert.Equal(counters.pairs, result.counters.pairs);
        Assert.True(result.counters.pairs > 20, result.ToJson());
        Assert.True(result.hashesChecked >= 90);
    }
}
