/*
 * Drives the panels that end a level, time up and level won, by tapping named objects and reading
 * the controller's state, labels and store. Each test deals a small board through BoardFixture,
 * brings the level to its end with TimeOut or by taking the last pair, and then follows a way out:
 * retry, video, bought life, start over or next. The level number lives in the LevelConfig
 * singleton and not in the controller, so tests set and read it there.
 */
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Tests.Support;
using static Twinlink.Tests.Support.BoardFixture;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Tests.Normal;

public class PanelTests
{
    /// <summary>
    /// Leaves one frame of time and runs that frame, so the level ends through the game's own
    /// countdown and not by a forced state.
    /// </summary>
    private static void TimeOut(GameHarness game, GameController c)
    {
        c.timeLeft = GameHarness.Dt;
        game.Frames(1);
        Assert.Equal(STATE.GAME_OVER, c.curentStateGame);
    }

    [Fact]
    public void Retry_costs_a_life_and_deals_the_level_again_with_its_full_time()
    {
        var (game, c) = Start(new[] { "ab", "ab" });
        c.score = 7;
        TimeOut(game, c);
        Assert.True(c.bgGameOver!.activeSelf);
        game.TapNamed("retry");
        // A new game has two lives, so one is left; the score of 7 is not part of the price.
        Assert.Equal(1, c.lifeCount);
        Assert.Equal("1", c.textLifeTopBar!.text);
        Assert.Equal(7, c.score);
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        Assert.Equal(LevelConfig.Instance.levelRow(1).time, c.timeLeft, 0);
        Assert.False(c.panelGameOver!.activeSelf);
    }

    [Fact]
    public void Without_lives_the_video_is_offered_and_starting_over_resets_the_whole_game()
    {
        var (game, c) = Start(new[] { "ab", "ab" }, videoFails: true);
        c.lifeCount = 0;
        // Level, lives, score and stars are all moved off their starting values, so that one the
        // start-over left untouched would show.
        LevelConfig.Instance.currentLevel = 4;
        c.score = 50;
        c.totalStar = 9;
        TimeOut(game, c);
        Assert.False(c.bgGameOver!.activeSelf);
        Assert.True(c.bgWatchVideo!.activeSelf);

        game.TapNamed("watch"); // no video could be loaded: nothing is shown, the offer stays
        Assert.Equal(STATE.GAME_OVER, c.curentStateGame);
        Assert.True(c.bgWatchVideo.activeSelf);

        // Nine stars would buy a life, so the panel offers one; START OVER asks first, as it wipes score and stars.
        Assert.Equal("BUY A LIFE FOR 5 STARS", game.Find("buyLife")!.GetComponentInChildren<UILabel>()!.text);
        game.TapNamed("cancelVideo");
        Assert.Equal("Your score of 50 and 9 stars go.", game.Find("txtStartOver")!.GetComponent<UILabel>()!.text);
        game.TapNamed("startOverBack");
        Assert.Equal((4, 50), (LevelConfig.Instance.currentLevel, c.score));
        Assert.True(c.bgWatchVideo.activeSelf);
        game.TapNamed("cancelVideo");
        game.TapNamed("startOverOk");
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        Assert.Equal((1, 2, 5, 0, 0), (LevelConfig.Instance.currentLevel, c.lifeCount, c.findCount, c.score, c.totalStar));
        Assert.Equal(1, game.prefs.GetInt(GameController.KEY_LV));
        // The default of -1 tells a stored zero from a missing key.
        Assert.Equal(0, game.prefs.GetInt(GameController.KEY_SCORE, -1));
        Assert.Equal(2, game.prefs.GetInt(GameController.KEY_LIFE));
    }

    /// <summary>
    /// A life costs five stars: with 4 there is no offer, and with 5 the purchase leaves one life
    /// and no stars. The retry then spends that life, so play goes on with zero lives.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Out_of_lives_the_time_up_panel_sells_a_life_at_the_shop_s_price_when_the_stars_pay_for_it(int stars, bool offered)
    {
        var (game, c) = Start(new[] { "ab", "ab" }, videoFails: true);
        c.lifeCount = 0;
        c.totalStar = stars;
        TimeOut(game, c);
        Assert.Equal(offered, game.Find("buyLife") != null);
        if (!offered) return;
        game.TapNamed("buyLife");
        Assert.Equal((1, 0), (c.lifeCount, c.totalStar));
        Assert.Equal((1, 0), (game.prefs.GetInt(GameController.KEY_LIFE), game.prefs.GetInt(GameController.KEY_TOTAL_STAR)));
        Assert.True(c.bgGameOver!.activeSelf);
        game.TapNamed("retry");
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        Assert.Equal(0, c.lifeCount);
    }

    [Fact]
    public void Start_over_with_nothing_to_lose_asks_nothing()
    {
        var (game, c) = Start(new[] { "ab", "ab" }, videoFails: true);
        c.lifeCount = 0;
        (c.score, c.totalStar) = (0, 0);
        TimeOut(game, c);
        game.TapNamed("cancelVideo");
        // With no score and no stars the question is skipped, and cancelVideo itself leads to the
        // new game.
        Assert.Null(game.Find("panelStartOver"));
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
    }

    [Fact]
    public void Next_after_the_count_up_deals_the_next_level_and_shows_its_banner()
    {
        var (game, c) = Start(new[] { "aa" });
        // The board holds a single pair, so taking it clears the level.
        TapTile(game, c, 1, 1);
        TapTile(game, c, 1, 2);
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_LVUP);
        game.FramesUntil(() => c.panelLevelUp!.activeSelf);
        game.TapNamed("next"); // during the count-up: nothing
        Assert.Equal(STATE.GAME_LVUP, c.curentStateGame);
        game.FramesUntil(() => c.levelUpView!.isFinished);
        game.TapNamed("next");
        Assert.Equal(2, LevelConfig.Instance.currentLevel);
        Assert.Equal("LV: 2", c.txtLevel!.text);
        Assert.True(c.welComePanel!.sceneObject.activeSelf);
        Assert.Equal("LEVEL: 2", c.txtLevelWel!.text);
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        Assert.Equal(LevelConfig.Instance.levelRow(2).row * LevelConfig.Instance.levelRow(2).col, c.sumItemInMap);
        // The banner may outlast the deal-in, so its closing is waited for separately.
        game.FramesUntil(() => !c.welComePanel.sceneObject.activeSelf);
    }
}
