using System.Globalization;
using Twinlink.Game.Content;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>The icon the window hands the window manager, as a task bar or switcher reads it.</summary>
public class WindowIconTests : IClassFixture<XServer>
{
    private readonly XServer x;

    public WindowIconTests(XServer x) { this.x = x; }

    [WindowFact]
    public void The_window_carries_the_games_own_icon_at_five_sizes()
    {
        using var game = TwinlinkWindow.Start(x, "--window", "400x300");
        var window = game.WaitForWindow();
        int[] words = [];
        // The icon is set right after the window opens; the first frames may come before xprop looks.
        Assert.True(TwinlinkWindow.WaitUntil(() => (words = IconWords(window)).Length > 0), "no _NET_WM_ICON on the window");

        var sizes = new List<int>();
        for (var at = 0; at + 2 <= words.Length; at += 2 + words[at] * words[at + 1])
        {
            var (w, h) = (words[at], words[at + 1]);
            Assert.Equal(w, h);
            sizes.Add(w);
            // The middle pixel is the icon's own, as ARGB.
            var rgba = AppIcon.Draw(w).ToRgba();
            var i = ((h / 2) * w + w / 2) * 4;
            var expected = rgba[i + 3] << 24 | rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2];
            Assert.Equal(expected.ToString("x8", CultureInfo.InvariantCulture), words[at + 2 + (h / 2) * w + w / 2].ToString("x8", CultureInfo.InvariantCulture));
        }
        Assert.Equal([16, 32, 48, 64, 128], sizes);
    }

    /// <summary>_NET_WM_ICON as xprop reads it: width, height, then ARGB pixels, icon after icon.</summary>
    private int[] IconWords(string window)
    {
        var r = Tools.Run("xprop", ["-display", x.display, "-id", window, "-notype", "32c", "_NET_WM_ICON"], TimeSpan.FromSeconds(30));
        var eq = r.stdout.IndexOf('=');
        if (r.exitCode != 0 || eq < 0) return [];
        return [.. r.stdout[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(v => unchecked((int)uint.Parse(v, CultureInfo.InvariantCulture)))];
    }
}
