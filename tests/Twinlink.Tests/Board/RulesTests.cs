/*
 * Checks that starsFor counts a threshold share itself as reached, and that shares 0 and 1 give
 * one and five stars.
 */
using Twinlink.Game.Board;

namespace Twinlink.Tests.Board;

public class RulesTests
{
    [Fact]
    public void Each_star_threshold_is_reached_at_its_share_and_missed_just_below()
    {
        var thresholds = new[] { (Rules.STARS_5_SHARE, 5), (Rules.STARS_4_SHARE, 4), (Rules.STARS_3_SHARE, 3), (Rules.STARS_2_SHARE, 2) };
        foreach (var (share, stars) in thresholds)
        {
            Assert.Equal(stars, Rules.starsFor(share));
            // BitDecrement gives the nearest smaller float, the tightest possible miss.
            Assert.Equal(stars - 1, Rules.starsFor(MathF.BitDecrement(share)));
        }
        Assert.Equal((1, 5), (Rules.starsFor(0f), Rules.starsFor(1f)));
    }
}
