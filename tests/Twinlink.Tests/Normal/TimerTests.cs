/*
 * Checks the play clock: the slider's colour bands, the end of the game at zero, and the bonus a
 * time pair pays out. Each test starts a small fixed board with a 100 second clock and sets
 * timeLeft by hand, so no long wait is needed. Expected times are worked out from frames of
 * GameHarness.Dt, because the clock runs down while a bonus flows in.
 */
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Tests.Support;
using static Twinlink.Tests.Support.BoardFixture;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Tests.Normal;

public class TimerTests
{
    // Seconds a second that a time pair's bonus flows in at.
    private const float Flow = Rules.TIME_PAIR_SECONDS / Rules.TIME_FLOW_SECONDS;

    [Theory]
    [InlineData(100f, 2)]
    [InlineData(71f, 2)]
    [InlineData(70f, 1)]
    [InlineData(31f, 1)]
    [InlineData(30f, 0)]
    [InlineData(150f, 2)]
    public void The_slider_band_changes_strictly_above_seven_and_three_tenths(float timeLeft, int band)
    {
        // With a full time of 100, timeLeft reads as a percentage: 71 gives 0.71 and band 2, while
        // exactly 70 falls to band 1. 150 lies above the full time, so the slider's value is held
        // at 1.
        var (_, c) = Start(new[] { "ab", "ab" }, time: 100f);
        c.timeLeft = timeLeft;
        c.updateSlider();
        Assert.Same(c.spriteSliderList[band], c.sliderGame!.fillSprite);
        Assert.Equal(Math.Min(timeLeft / 100f, 1f), c.sliderGame.value);
    }

    [Fact]
    public void The_clock_ends_the_game_at_exactly_zero_and_saves_it()
    {
        var (game, c) = Start(new[] { "ab", "ab" }, time: 100f);
        // One frame's worth of time is left, so a single frame must land on zero and end the game
        // in that same frame.
        c.timeLeft = GameHarness.Dt;
        game.Frames(1);
        Assert.Equal(STATE.GAME_OVER, c.curentStateGame);
        Assert.Equal(0f, c.timeLeft);
        Assert.Equal(0f, c.sliderGame!.value);
        // The default of -1 tells a stored zero from a key that was not written.
        Assert.Equal(0f, game.prefs.GetFloat(GameController.KEY_TIME, -1));
        Assert.True(c.bgGameOver!.activeSelf);
        Assert.Contains("gameOver", game.audio.played);
    }

    [Fact]
    public void Bonus_time_flows_in_at_twelve_and_a_half_a_second_and_a_second_bonus_restarts_it()
    {
        // The first string is the upper row, so the four T's are row 2. The abab row keeps the
        // level from ending once both time pairs are gone.
        var (game, c) = Start(new[] { "TTTT", "abab" }, time: 100f);
        c.timeLeft = 50f;
        TapTile(game, c, 2, 1);
        TapTile(game, c, 2, 2);
        game.FramesUntil(() => c.isBonusTime && c.curentStateGame == PlayController.STATE_GAME.GAME_PLAYING);
        Assert.Equal(Rules.TIME_PAIR_SECONDS, c.bonusTimeAmount);
        var start = c.timeLeft;
        game.Frames(30); // half a second of play
        // The clock still drains during the flow: at 12.5 a second, half a second adds 6.25 and
        // takes 0.5, a net gain of 5.75.
        Assert.Equal(start + 0.5f * Flow - 0.5f, c.timeLeft, 2);

        TapTile(game, c, 2, 3);
        TapTile(game, c, 2, 4);
        game.FramesUntil(() => c.bonusTimeAmount == Rules.TIME_PAIR_SECONDS && c.curentStateGame == PlayController.STATE_GAME.GAME_PLAYING); // assigned again, not added to what was left
        var t2 = c.timeLeft;
        var frames = 0;
        while (c.isBonusTime)
        {
            game.Frames(1);
            frames++;
        }
        var drained = frames * GameHarness.Dt;
        // The whole bonus must arrive, less the time played meanwhile. The flow moves in whole
        // frames, so the last one may overshoot by up to one frame of flow, which the upper bound
        // allows.
        Assert.InRange(c.timeLeft, t2 + Rules.TIME_PAIR_SECONDS - drained - 0.001f, t2 + Rules.TIME_PAIR_SECONDS + Flow * GameHarness.Dt - drained + 0.001f);
    }
}
