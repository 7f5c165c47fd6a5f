/*
 * Takes the normal game's time-up panel through its rewarded video: watched to the end, closed
 * early, and asked for before it has loaded. Each test starts from OutOfLives, then taps scene
 * objects by name and steps frames, because the ad loads and plays over frames. The outcome is
 * read from the controller's life count and from which panels are active.
 */
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Tests.Support;
using static Twinlink.Tests.Support.BoardFixture;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Tests.Services;

public class RewardedVideoTests
{
    private static (GameHarness game, GameController c) OutOfLives()
    {
        var (game, c) = Start(new[] { "ab", "ab" });
        c.lifeCount = 0;
        // Only one frame of time is left, so the single step below runs the clock out. With no
        // life to spend, the panel offers the video.
        c.timeLeft = GameHarness.Dt;
        game.Frames(1);
        Assert.Equal(STATE.GAME_OVER, c.curentStateGame);
        Assert.True(c.bgWatchVideo!.activeSelf);
        return (game, c);
    }

    [Fact]
    public void A_video_watched_to_the_end_gives_one_life_and_puts_the_retry_back()
    {
        var (game, c) = OutOfLives();
        game.FramesUntil(() => c.rewardedAd!.IsLoaded());
        game.TapNamed("watch");
        Assert.NotNull(game.Find("videoOverlay"));
        game.FramesUntil(() => game.Find("videoOverlay") == null, limit: 600);
        game.Frames(2);
        Assert.Equal(1, c.lifeCount);
        Assert.Equal("1", c.textLifeTopBar!.text);
        Assert.Equal("1", c.textLifeGameOVer!.text);
        Assert.True(c.bgGameOver!.activeSelf);
        Assert.False(c.bgWatchVideo!.activeSelf);
        Assert.Equal(STATE.GAME_OVER, c.curentStateGame);

        // The retry spends the life just earned, so the count goes from 1 back to 0.
        game.TapNamed("retry");
        Assert.Equal(0, c.lifeCount);
    }

    [Fact]
    public void A_video_closed_early_gives_nothing_and_the_next_one_loads()
    {
        var (game, c) = OutOfLives();
        game.FramesUntil(() => c.rewardedAd!.IsLoaded());
        // Kept to compare by reference: after an early close the controller must hold another ad
        // object, which then loads by itself.
        var first = c.rewardedAd;
        game.TapNamed("watch");
        game.Frames(30);
        game.TapNamed("closeVideo");
        game.Frames(2);
        Assert.Equal(0, c.lifeCount);
        Assert.True(c.bgWatchVideo!.activeSelf);
        Assert.NotSame(first, c.rewardedAd);
        game.FramesUntil(() => c.rewardedAd!.IsLoaded());
    }

    [Fact]
    public void Watch_before_a_video_has_loaded_shows_nothing()
    {
        var (game, c) = OutOfLives();
        // Checks the premise: with an ad already loaded, the tap below would rightly open the
        // overlay.
        Assert.False(c.rewardedAd!.IsLoaded());
        game.TapNamed("watch");
        Assert.Null(game.Find("videoOverlay"));
        Assert.True(c.bgWatchVideo!.activeSelf);
    }
}
