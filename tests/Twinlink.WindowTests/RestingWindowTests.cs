using System.Text.RegularExpressions;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>A game that nothing moves draws nothing and sleeps, yet shows its picture again when the
/// X server has lost it.</summary>
public class RestingWindowTests : IClassFixture<XServer>
{
    private readonly XServer x;

    public RestingWindowTests(XServer x) { this.x = x; }

    [WindowFact]
    public void A_resting_menu_draws_nothing_and_draws_again_where_another_window_covered_it()
    {
        using var game = TwinlinkWindow.Start(x, "--window", "540x960", "--verbose");
        game.WaitForWindow();
        TwinlinkWindow.Wait(1.5);
        var before = game.Screenshot();
        var (wx, wy) = game.WindowPosition();
        // Windows of another program open and close over the middle of the menu; the last one gone,
        // the server has nothing there until the game draws it again.
        using (new FlickeringWindow(game.display, wx + 100, wy + 300, 300, 300))
            TwinlinkWindow.Wait(0.5);
        var after = game.ScreenshotWhen(s => Same(before, s, 100, 300, 300, 300), TimeSpan.FromSeconds(5));
        Assert.True(Same(before, after, 100, 300, 300, 300), $"the covered part is drawn again: {after.Describe(250, 450)}, was {before.Describe(250, 450)}");

        TwinlinkWindow.Wait(2);
        var r = game.Stop();
        Assert.True(r.exitCode == 0, r.ToString());
        var loop = Regex.Match(game.LogText() + r.stderr, @"loop: (\d+) wakes for (\d+) frames stepped, (\d+) drawn");
        Assert.True(loop.Success, game.LogText());
        var (wakes, frames, drawn) = (int.Parse(loop.Groups[1].Value), int.Parse(loop.Groups[2].Value), int.Parse(loop.Groups[3].Value));
        // About four seconds of menu: the first frames, the exposes and a dozen wakes a second at most, of sixty frames a second stepped.
        Assert.True(drawn < 40 && wakes < frames / 2, loop.Value);
    }

    private static bool Same(PngImage a, PngImage b, int x0, int y0, int w, int h)
    {
        for (var y = y0; y < y0 + h; y += 4)
            for (var xx = x0; xx < x0 + w; xx += 4)
                if (a[xx, y] != b[xx, y]) return false;
        return true;
    }
}
