using Twinlink.Game.Normal;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>A laptop screen: the first window fits it and every button of the play screen can be clicked.</summary>
public class WindowFitTests : IClassFixture<LaptopScreen>
{
    private readonly XServer x;

    public WindowFitTests(LaptopScreen screen) { x = screen.x; }

    [WindowFact]
    public void On_a_1366x768_screen_the_window_fits_and_every_play_button_opens_what_it_should()
    {
        using var game = TwinlinkWindow.Start(x, "--mode", "normal", "--seed", "4");
        game.WaitForWindow();
        var (w, h) = game.WindowSize();
        var (wx, wy) = game.WindowPosition();
        Assert.True(h <= LaptopScreen.Height && wy >= 0 && wy + h <= LaptopScreen.Height, $"window {w}x{h} at {wx},{wy}");
        Assert.InRange(h, (int)(LaptopScreen.Height * 0.85), LaptopScreen.Height);
        Assert.InRange(w * 16, h * 9 - 16, h * 9 + 16);
        Assert.True(TwinlinkWindow.WaitUntil(() => SavedPrefs.Read(game) is { } p && p.Has(GameController.KEY_ROW_ARRAY), TimeSpan.FromSeconds(30)));

        // Canvas units to window pixels: the canvas is scaled to the window, its column centred and the bottom bar at the bottom.
        var scale = Math.Min(w / 540f, h / 960f);
        var left = (w / scale - 540) / 2;
        (int, int) Top(System.Numerics.Vector2 at) => ((int)((left + at.X) * scale), (int)(at.Y * scale));
        (int, int) Bottom(System.Numerics.Vector2 at) => ((int)((left + at.X) * scale), (int)(h - (960 - at.Y) * scale));
        var centre = (w / 2, h / 2);

        foreach (var (name, at) in new[]
                 {
                     ("settings", Top(NormalScreen.SettingsButton)), ("shop", Bottom(NormalScreen.ShopButton)),
                     ("back", Bottom(NormalScreen.BackButton)), ("leaderboard", Bottom(NormalScreen.LeaderboardButton)),
                 })
        {
            Assert.True(at.Item1 > 0 && at.Item1 < w && at.Item2 > 0 && at.Item2 < h, $"{name} at {at} is off a {w}x{h} window");
            var before = game.Screenshot();
            game.Click(at.Item1, at.Item2);
            Assert.True(game.WaitForChange(before, centre.Item1, centre.Item2), $"{name} opened its panel");
            game.Key("Escape");
            var (cr, cg, cb, _) = before[centre.Item1, centre.Item2];
            var closed = game.ScreenshotWhen(s => s.Near(centre.Item1, centre.Item2, (cr, cg, cb), 24));
            Assert.True(closed.Near(centre.Item1, centre.Item2, (cr, cg, cb), 24), $"Esc closed the {name} panel: {closed.Describe(centre.Item1, centre.Item2)}");
        }
        var hint = Bottom(NormalScreen.HintButton);
        game.Click(hint.Item1, hint.Item2);
        TwinlinkWindow.Wait(0.3);
        var home = Top(NormalScreen.HomeButton);
        game.Click(home.Item1, home.Item2);
        var r = game.Stop();
        Assert.True(r.exitCode == 0, r.ToString());
        var saved = SavedPrefs.Read(game)!;
        Assert.Equal(4, saved.Int(GameController.KEY_FIND_COUNT)); // the hint button took one
    }

    [WindowFact]
    public void The_window_reopens_where_and_as_big_as_it_was_left()
    {
        using var first = TwinlinkWindow.Start(x, "--mode", "normal");
        Tools.XdoTool(first.display, "windowmove", first.WaitForWindow(), "100", "20");
        first.Resize(420, 700);
        // Quit at once: the game asks for its size and place as it ends, not at its last frame.
        Assert.True(first.Stop().exitCode == 0);

        using var second = TwinlinkWindow.Start(x, new[] { "--mode", "normal" }, dataDir: first.dataDir);
        second.WaitForWindow();
        Assert.Equal((420, 700), second.WindowSize());
        Assert.Equal((100, 20), second.WindowPosition());
        second.Stop();
    }
}
