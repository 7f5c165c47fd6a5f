using Twinlink.Game.Normal;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>The board's size as the screenshots show it: in a window wider than tall the 9 x 8 board
/// of level 20 is as tall as the window beside a side bar; a taller window keeps the top bar over a
/// board as wide as the window.</summary>
public class LayoutWindowTests : IClassFixture<XServer>
{
    private readonly XServer x;

    public LayoutWindowTests(XServer x) { this.x = x; }

    /// <summary>A player's store on level 20, taught, with stars and a score.</summary>
    internal static string Level20()
    {
        var data = Directory.CreateTempSubdirectory("twinlink-level20-").FullName;
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"version\":1,\"ints\":{\"teachp\":1,\"teachmech\":63,\"" + GameController.KEY_LV + "\":20,\"" + GameController.KEY_TOTAL_STAR + "\":30,\"" + GameController.KEY_SCORE + "\":500}}");
        return data;
    }

    private static int Lum(PngImage s, int px, int py)
    {
        var (r, g, b, _) = s[px, py];
        return r + g + b;
    }

    private static bool Differs(PngImage s, int px, int py, int refX, int refY)
    {
        var (r, g, b, _) = s[px, py];
        var (rr, rg, rb, _) = s[refX, refY];
        return Math.Abs(r - rr) + Math.Abs(g - rg) + Math.Abs(b - rb) > 60;
    }

    /// <summary>The longest stretch along a line where the window differs from its plain background
    /// (read on a reference line beside it), across gaps of up to 14 pixels between tiles.</summary>
    private static (int from, int to) Longest(int length, Func<int, bool> differs)
    {
        (int, int) best = (0, -1);
        int start = -1, last = -1;
        for (var i = 0; i < length; i++)
        {
            if (!differs(i)) continue;
            if (start < 0 || i - last > 14) start = i;
            last = i;
            if (last - start > best.Item2 - best.Item1) best = (start, last);
        }
        return best;
    }

    [WindowFact]
    public void Level_20_is_as_tall_as_a_wide_window_beside_the_side_bar_and_a_tall_window_keeps_the_top_bar()
    {
        foreach (var (w, h) in new[] { (1280, 720), (540, 960) })
        {
            var data = Level20();
            try
            {
                using var game = TwinlinkWindow.Start(x, new[] { "--mode", "normal", "--window", $"{w}x{h}", "--seed", "3" }, dataDir: data);
                game.WaitForWindow();
                Assert.True(TwinlinkWindow.WaitUntil(() => SavedPrefs.Read(game) is { } p && p.Has(GameController.KEY_ROW_ARRAY), TimeSpan.FromSeconds(60)), game.LogText());
                TwinlinkWindow.Wait(1.5); // the banner goes
                var shot = game.Screenshot();
                Assert.Equal((w, h), (shot.width, shot.height));
                var wide = w > h;
                var bar = wide ? (int)(420 * h / 960f) : 0;
                var refX = wide ? w - 3 : 3;

                // Down the board, a few columns across its middle: the tallest stretch of tiles.
                var middle = (bar + w) / 2;
                var tall = Enumerable.Range(-4, 9).Select(k => middle + k * 9)
                    .Select(cx => Longest(h, y => Differs(shot, cx, y, refX, y))).MaxBy(r => r.to - r.from);
                var across = Longest(w, px => px > bar && Differs(shot, px, (tall.from + tall.to) / 2, refX, (tall.from + tall.to) / 2));
                var height = tall.to - tall.from;
                if (wide)
                {
                    // Nine rows of tiles of 56 pixels and more, beside the bar, not under it.
                    Assert.True(height >= 9 * 56, $"{w}x{h}: the board is {height} px tall ({tall})");
                    Assert.True(across.from > bar && across.to < w - 2, $"{w}x{h}: the board spans {across} beside a bar of {bar} px");
                    Assert.True(Lum(shot, bar / 2, h / 2) * 3 < Lum(shot, refX, h / 2) * 2, $"the side bar is there: {shot.Describe(bar / 2, h / 2)}");
                }
                else
                {
                    // The portrait layout: the board below the top bar, tiles as before (narrower).
                    Assert.True(height < 9 * 56 && height > 9 * 36, $"{w}x{h}: the board is {height} px tall ({tall})");
                    Assert.True(tall.from > 136, $"{w}x{h}: the board starts under the top bar ({tall})");
                }
                Assert.True(game.Stop().exitCode == 0);
            }
            finally { Directory.Delete(data, recursive: true); }
        }
    }
}
