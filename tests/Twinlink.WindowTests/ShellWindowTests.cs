/*
 * Clicks from the menu to the survival screen and through its settings panel, then reads the saved
 * preferences to see that the choice was stored. Click points come from the game's own layout
 * values through Px, which holds only for a 540x960 window. Each new screen is awaited in
 * screenshots before the next click, and Dimmed tells from two of them whether the panel is open.
 */
using Twinlink.Game.App;
using Twinlink.Game.Kit;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>The menu and the settings flow, clicked for real.</summary>
public class ShellWindowTests : IClassFixture<XServer>
{
    private readonly XServer x;

    public ShellWindowTests(XServer x) { this.x = x; }

    private static (int, int) Px(System.Numerics.Vector2 canvas) => ((int)canvas.X, (int)canvas.Y); // 540 x 960: one pixel a canvas unit

    private static bool Dimmed(PngImage before, PngImage now)
    {
        foreach (var (x, y) in new[] { (8, 8), (120, 40), (532, 952) })
        {
            var (r, g, b, _) = before[x, y];
            var (nr, ng, nb, _) = now[x, y];
            // A channel of 200 may be at most 126 once dimmed. Points whose channels add up to
            // less than 60 are refused: from 60 up, one channel is at least 20 and its limit at
            // least 18, so an unchanged point cannot pass.
            if (r + g + b < 60 || nr > r * 0.6 + 6 || ng > g * 0.6 + 6 || nb > b * 0.6 + 6) return false;
        }
        return true;
    }

    [WindowFact]
    public void The_menu_is_drawn_and_survival_opens_its_screen_whose_settings_are_stored()
    {
        using var game = TwinlinkWindow.Start(x, "--window", "540x960", "--seed", "3");
        game.WaitForWindow();
        var menu = game.ScreenshotWhen(s => s.DistinctColours() > 50, TimeSpan.FromSeconds(20));
        Assert.True(menu.DistinctColours() > 50, "the menu is drawn, not one flat colour");

        var (sx, sy) = Px(MenuScreen.SurvivalButtonCentre);
        game.Click(sx, sy);
        Assert.True(game.WaitForChange(menu, sx, sy), "the survival screen replaced the menu");

        var (gx, gy) = Px(Twinlink.Game.Survival.SurvivalScreen.SettingsButton);
        // The middle of the 540x960 canvas, from which the panel's offsets are measured.
        var card = new System.Numerics.Vector2(270, 480);
        var (mx, my) = Px(card + SettingsPanel.MusicToggleOffset);
        // The button answers once the first wave is dealt; until then a press does nothing.
        var opened = false;
        for (var attempt = 0; attempt < 15 && !opened; attempt++)
        {
            // Taken anew before each click, because the board changes while it is dealt and an old
            // picture would spoil the comparison.
            var play = game.Screenshot();
            game.Click(gx, gy);
            // The panel dims the whole window, the corners and the top bar (whose clock changes by itself) alike.
            opened = Dimmed(play, game.ScreenshotWhen(s => Dimmed(play, s), TimeSpan.FromSeconds(2)));
        }
        Assert.True(opened, "the settings panel opened");
        game.Click(mx, my);
        TwinlinkWindow.Wait(0.2);
        var (dx, dy) = Px(card + SettingsPanel.DoneOffset);
        game.Click(dx, dy);

        // The preferences may not be there yet, so a null read counts as "not yet" and is tried
        // again.
        Assert.True(TwinlinkWindow.WaitUntil(() => SavedPrefs.Read(game) is { } p && p.Has("soundbgp"), TimeSpan.FromSeconds(10)),
            "the settings panel of the survival screen stored the sound settings");
        var prefs = SavedPrefs.Read(game)!;
        Assert.Equal(1, prefs.Int("soundbgp")); // music switched off
        Assert.Equal(0, prefs.Int("soundefp"));
        var r = game.Stop();
        Assert.True(r.exitCode == 0, r.ToString());
    }
}
