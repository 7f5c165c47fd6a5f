/*
 * Tests when ScreenAwake holds or releases the screen, using a fake inhibitor that records what it
 * is told. The first test plays the real game through Host and looks at the held state after each
 * step. The other two call Hold directly, to cover an inhibitor that throws and one that arrives
 * later through a task, or turns out not to exist.
 */
using Twinlink.Desktop.Awake;
using Twinlink.Engine;
using Twinlink.Game.Survival;
using Twinlink.Tests.Support;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Tests.Awake;

public class ScreenAwakeTests
{
    private sealed class FakeInhibitor : IScreenInhibitor
    {
        public readonly List<bool> calls = new();
        public bool failing;
        public bool disposed;
        public string name => "the fake";

        /// <summary>
        /// Throws before recording, so calls lists just the requests that succeeded.
        /// </summary>
        public void Hold(bool on)
        {
            if (failing) throw new InvalidOperationException("gone");
            calls.Add(on);
        }

        public void Dispose() { disposed = true; }
    }

    /// <summary>The real game with the host's screen-awake policy following it after every frame, as the window's loop does.</summary>
    private sealed class Host
    {
        public readonly GameHarness game = new();
        public readonly FakeInhibitor fake = new();
        public readonly ScreenAwake awake;

        public Host() { awake = new ScreenAwake(new[] { fake }, game.log); }

        /// <summary>
        /// Follow is run first, so the answer reflects the game as it stands now. An empty list
        /// reads as false, which is how the first look at the menu counts as not held. Later the
        /// last call stands for the current state, even when Follow sent nothing new.
        /// </summary>
        public bool Held()
        {
            awake.Follow(game.world);
            return fake.calls.LastOrDefault();
        }
    }

    [Fact]
    public void The_screen_is_kept_awake_in_play_and_let_go_on_the_menu_on_panels_away_and_when_the_run_ends()
    {
        var host = new Host();
        var game = host.game;
        var seen = new List<(string where, bool held)>();
        void See(string where) => seen.Add((where, host.Held()));

        game.Frames(2);
        See("menu");
        game.TapNamed("Survival");
        game.Frames(1);
        var c = GameControllerSurvival.Instance!;
        Assert.Equal(STATE.GAME_GETSTART, c.curentStateGame);
        See("dealing");
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        See("playing");
        game.TapNamed("settings");
        See("settings");
        game.TapNamed("done");
        See("playing again");
        // The event is queued in the world's input, so a frame is run before looking.
        game.world.input.Add(InputEvent.FocusLost);
        game.Frames(1);
        See("away");
        game.world.input.Add(InputEvent.FocusGained);
        game.Frames(1);
        See("back in front");
        game.TapNamed("home");
        game.Frames(1);
        See("menu again");
        game.TapNamed("Survival");
        // Fetched again, so that the lines below act on the second game's controller and not on
        // the one from before the menu.
        c = GameControllerSurvival.Instance!;
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        See("a new game");
        // Half a step of time is left, so the one frame that follows uses it up and ends the run.
        c.timeLeft = GameHarness.Dt / 2;
        game.Frames(1);
        Assert.Equal(STATE.GAME_OVER, c.curentStateGame);
        See("time up");

        // Ten looks lead to eight calls: the first menu sends nothing, and going from dealing to
        // playing changes nothing.
        Assert.Equal(new[]
        {
            ("menu", false), ("dealing", true), ("playing", true), ("settings", false), ("playing again", true), ("away", false),
            ("back in front", true), ("menu again", false), ("a new game", true), ("time up", false),
        }, seen);
        // Taken and given back once each time, never twice in a row.
        Assert.Equal(new[] { true, false, true, false, true, false, true, false }, host.fake.calls);
    }

    [Fact]
    public void An_inhibitor_that_fails_is_dropped_with_one_line_and_the_game_plays_on()
    {
        var host = new Host();
        host.fake.failing = true;
        // Three requests meet a failing inhibitor, yet one log line is expected, so the later two
        // must not reach it or report it again.
        host.awake.Hold(true);
        host.awake.Hold(false);
        host.awake.Hold(true);
        Assert.True(host.fake.disposed);
        Assert.Single(host.game.log.Lines, l => l.StartsWith("screen saver: the fake failed (gone)", StringComparison.Ordinal));
        // Disposing must also work once the failed inhibitor has been dropped and disposed.
        host.awake.Dispose();
    }

    [Fact]
    public void An_inhibitor_that_arrives_during_play_is_taken_at_once_and_a_desktop_with_none_is_told_once()
    {
        var log = new MemoryLog();
        var later = new TaskCompletionSource<IScreenInhibitor?>();
        var awake = new ScreenAwake(Array.Empty<IScreenInhibitor>(), log, later.Task);
        // The task is still pending, so there is nothing to pass the request to yet.
        awake.Hold(true);
        var fake = new FakeInhibitor();
        later.SetResult(fake);
        // The same value as before, but it must still reach the inhibitor that has arrived
        // meanwhile, and exactly once.
        awake.Hold(true);
        Assert.Equal(new[] { true }, fake.calls);
        // Disposing while held must release first, hence the added false, and then dispose the
        // inhibitor.
        awake.Dispose();
        Assert.Equal(new[] { true, false }, fake.calls);
        Assert.True(fake.disposed);
        Assert.Empty(log.Lines);

        var nothing = new TaskCompletionSource<IScreenInhibitor?>();
        var bare = new ScreenAwake(Array.Empty<IScreenInhibitor>(), log, nothing.Task);
        // A null result means that no inhibitor is coming. The shared log was empty until here, so
        // the single line matched below comes from these three requests.
        nothing.SetResult(null);
        bare.Hold(true);
        bare.Hold(false);
        bare.Hold(true);
        Assert.Single(log.Lines, l => l.StartsWith("screen saver: no X screen saver extension", StringComparison.Ordinal));
    }
}
