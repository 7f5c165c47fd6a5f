using Twinlink.Game.Normal;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>A laptop screen: the first window fits it, wide as the screen is, and every button of the
/// play screen's side bar can be clicked.</summary>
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
        Assert.InRange(w * 9, h * 16 - 16, h * 16 + 16); // the screen's own shape: 16:9
        Assert.True(TwinlinkWindow.WaitUntil(() => SavedPrefs.Read(game) is { } p && p.Has(GameController.KEY_ROW_ARRAY), TimeSpan.FromSeconds(30)));

        // Canvas units to window pixels in the wide layout: the canvas is as tall as the window, the
        // side bar down its left edge, its buttons at its top and bottom.
        var scale = h / 960f;
        (int, int) Top(float cx, float cy) => ((int)(cx * scale), (int)(cy * scale));
        (int, int) Bottom(float cx, float up) => ((int)(cx * scale), (int)(h - up * scale));
        var centre = (w / 2, h / 2);

        foreach (var (name, at) in new[]
                 {
                     ("settings", Top(370, 50)), ("shop", Bottom(164, 70)), ("back", Bottom(364, 70)), ("leaderboard", Bottom(264, 70)),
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
        var hint = Bottom(64, 70);
        game.Click(hint.Item1, hint.Item2);
        TwinlinkWindow.Wait(0.3);
        var home = Top(50, 50);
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
