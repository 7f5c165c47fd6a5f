/*
 * Checks what losing and regaining window focus does to a running game. Focus events go through
 * the world's input queue, as Away shows, and the tests compare the clock, the stored preferences
 * and the paused sign before and after. One test covers the default pause in both modes, the other
 * the setting that turns it off.
 */
using Twinlink.Engine;
using Twinlink.Game.Normal;
using Twinlink.Game.Shell;
using Twinlink.Game.Survival;
using Twinlink.Tests.Support;
using static Twinlink.Tests.Support.BoardFixture;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Tests.Shell;

public class AwayTests
{
    private static void Away(GameHarness game, bool away)
    {
        // The event is only queued here; the frame stepped next handles it, so callers can assert
        // at once.
        game.world.input.Add(away ? InputEvent.FocusLost : InputEvent.FocusGained);
        game.Frames(1);
    }

    [Theory]
    [InlineData("normal")]
    [InlineData("survival")]
    public void Away_from_the_window_the_clock_stands_still_and_the_game_is_saved(string mode)
    {
        // The cast gives both arms one tuple type, with the shared base controller, so a single
        // body serves both modes. Survival takes no time argument and keeps its own starting time.
        var (game, c) = mode == "normal" ? ((GameHarness, Twinlink.Game.Play.PlayController))Start(new[] { "ab", "ab" }, time: 2f)
            : StartSurvival(new[] { "ab", "ab" });
        game.Frames(10);
        var saves = game.prefs.saveCount;
        // Taken before focus is lost, so the exact comparisons below also prove that the frame
        // bringing the event costs no time.
        var (left, time) = (c.timeLeft, game.world.clock.time);

        Assert.Null(game.Find("pausedSign"));
        Away(game, true);
        Assert.True(game.prefs.saveCount > saves, "the pause notice saves the game");
        Assert.Equal("PAUSED", game.Find("pausedSign")!.GetComponentInChildren<UILabel>()!.text);
        game.Frames(60 * 30); // half a minute behind another window: a normal level of 2 s would be lost twice over
        Assert.Equal(left, c.timeLeft);
        Assert.Equal(time, game.world.clock.time);
        Assert.Equal(STATE.GAME_PLAYING, c.curentStateGame);
        // The modes store different clocks: survival its counterTime, normal the time left. Both
        // are compared to three decimals.
        if (c is GameControllerSurvival s) Assert.Equal(s.counterTime, game.prefs.GetFloat(GameControllerSurvival.KEY_TIME_COUNTER), 3);
        else Assert.Equal(left, game.prefs.GetFloat(GameController.KEY_TIME), 3);

        Away(game, false);
        Assert.Null(game.Find("pausedSign"));
        game.Frames(5);
        Assert.True(c.timeLeft < left, "the clock runs again");
    }

    [Fact]
    public void The_player_may_keep_the_game_running_behind_other_windows()
    {
        var (game, c) = Start(new[] { "ab", "ab" }, time: 100f);
        game.EnterOn("settings");
        game.EnterOn("awayToggle");
        Assert.False(game.world.pausesWhenAway);
        Assert.Equal(1, game.prefs.GetInt(AwaySetting.KEY_PAUSE_AWAY));
        game.EnterOn("done");

        var left = c.timeLeft;
        Away(game, true);
        game.Frames(60);
        // One frame in Away and 60 more make about 1.02 s at 60 frames a second; 0.9 leaves room
        // for rounding.
        Assert.True(c.timeLeft < left - 0.9f, "the clock ran on");
        Assert.Null(game.Find("pausedSign")); // nothing stands still, so nothing says so

        // The choice is kept for the next start.
        var next = new GameHarness(game.prefs, mode: "normal");
        Assert.False(next.world.pausesWhenAway);
    }
}
