using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>The real game keeps the X server's screen saver from coming on while a board is in
/// play, and lets it come on once play is paused or the game has closed.</summary>
public class ScreenAwakeWindowTests
{
    [WindowFact]
    public void The_screen_saver_stays_off_in_play_and_comes_on_when_paused_and_after_the_game()
    {
        // A server of its own: the screen saver's timeout is set for the whole display.
        using var x = new XServer(XServer.ScreenWidth, XServer.ScreenHeight, ownServer: true);
        XScreenSaver.SetTimeout(x.display, 1);
        int StateAfterIdle()
        {
            TwinlinkWindow.Wait(2.5);
            return XScreenSaver.State(x.display);
        }
        Assert.Equal(XScreenSaver.On, StateAfterIdle()); // the server's own saver works here
        XScreenSaver.Reset(x.display);

        using var game = TwinlinkWindow.Start(x, "--window", "540x960", "--seed", "5", "--mode", "normal");
        game.WaitForWindow();
        game.ScreenshotWhen(s => s.DistinctColours() > 50, TimeSpan.FromSeconds(20));
        Assert.Equal(XScreenSaver.Off, StateAfterIdle());

        game.Key("Escape"); // the quit question: play stands still
        Assert.Equal(XScreenSaver.On, StateAfterIdle());
        game.Key("Escape"); // stay
        Assert.Equal(XScreenSaver.Off, StateAfterIdle());

        var r = game.Stop();
        Assert.True(r.exitCode == 0, r.ToString());
        Assert.Equal(XScreenSaver.On, StateAfterIdle());
        Assert.DoesNotContain("screen saver:", game.LogText());
    }

    [BusWindowFact]
    public void The_desktops_screen_saver_service_is_asked_to_inhibit_in_play_and_to_let_go_when_paused_and_after_the_game()
    {
        using var x = new XServer();
        using var bus = new FakeScreenSaverBus();
        bool Calls(params string[] expected) => TwinlinkWindow.WaitUntil(() => bus.calls.SequenceEqual(expected), TimeSpan.FromSeconds(10));

        using var game = TwinlinkWindow.Start(x, new[] { "--window", "540x960", "--seed", "5", "--mode", "survival" },
            new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = bus.address });
        game.WaitForWindow();
        Assert.True(Calls("Inhibit 1"), string.Join(", ", bus.calls));
        game.ScreenshotWhen(s => s.DistinctColours() > 50, TimeSpan.FromSeconds(20));
        TwinlinkWindow.Wait(1); // the deal-in is over: Esc asks whether to quit
        game.Key("Escape");
        Assert.True(Calls("Inhibit 1", "UnInhibit 1"), string.Join(", ", bus.calls));
        game.Key("Escape");
        Assert.True(Calls("Inhibit 1", "UnInhibit 1", "Inhibit 2"), string.Join(", ", bus.calls));

        var r = game.Stop();
        Assert.True(r.exitCode == 0, r.ToString());
        Assert.Equal(new[] { "Inhibit 1", "UnInhibit 1", "Inhibit 2", "UnInhibit 2" }, bus.calls);
    }
}
