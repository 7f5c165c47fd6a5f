using Twinlink.Engine;
using Twinlink.Game.Services;
using Twinlink.Game.Shell;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>The menu holds the game, in a wide window: its leaderboards keep every row inside their
/// card and scroll, and its settings, how to play and quit open and close.</summary>
public class MenuWindowTests : IClassFixture<XServer>
{
    private readonly XServer x;

    public MenuWindowTests(XServer x) { this.x = x; }

    private const int W = 1280, H = 720;
    private const float Scale = H / 960f;

    /// <summary>A point of the menu's column in the window: the column is centred on a canvas as tall as the window.</summary>
    private static (int x, int y) Menu(System.Numerics.Vector2 at)
    {
        var left = (W / Scale - 540) / 2;
        return ((int)((left + at.X) * Scale), (int)(at.Y * Scale));
    }

    /// <summary>A point of a leaderboard card centred in the window, from its top centre in canvas units.</summary>
    private static (int x, int y) Card(float dx, float y) =>
        ((int)(W / 2f + dx * Scale), (int)(H / 2f + (y - LeaderboardOverlay.CardSize.Y / 2) * Scale));

    [WindowFact]
    public void The_menu_opens_both_boards_with_their_rows_inside_and_its_settings_how_to_play_and_quit()
    {
        var data = Directory.CreateTempSubdirectory("twinlink-menu-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"version\":1,\"ints\":{\"teachp\":1,\"teachmech\":63}}");
            var ranked = Enumerable.Range(1, 14).Select(i => new LeaderboardEntry(i == 12 ? "tester" : $"player{i}", 5000 - 100 * i)).ToList();
            new FileLeaderboardStore(data, NullLog.Instance).Save(LeaderboardIds.leaderboard_normal_mode, ranked);

            using var game = TwinlinkWindow.Start(x, new[] { "--window", $"{W}x{H}", "--player", "tester" }, dataDir: data);
            game.WaitForWindow();
            var menu = game.ScreenshotWhen(s => s.DistinctColours() > 50, TimeSpan.FromSeconds(20));
            var centre = (W / 2, H / 2);

            var (lx, ly) = Menu(MenuScreen.LeaderboardsButtonCentre);
            game.Click(lx, ly);
            // The own row (12th) is pinned under the top rows, marked in gold, inside the card.
            var (ox, oy) = Card(-203, 196 + 7 * 46 + 8);
            bool OwnRow(PngImage s) { var (r, g, b, _) = s[ox, oy]; return r > 220 && g > 180 && b < 200; }
            var board = game.ScreenshotWhen(OwnRow, TimeSpan.FromSeconds(20));
            Assert.True(OwnRow(board), "the own row is inside the card: " + board.Describe(ox, oy));
            var (fx, fy) = Card(0, 196);
            Assert.True(Enumerable.Range(-150, 300).Any(d => board[fx + d, fy].r < 120), "the first row's text is inside the card");

            // The arrows scroll the top rows; the own row stays.
            game.Key("Down");
            var scrolled = game.ScreenshotWhen(s => Enumerable.Range(-150, 300).Any(d => s[fx + d, fy] != board[fx + d, fy]), TimeSpan.FromSeconds(10));
            Assert.True(Enumerable.Range(-150, 300).Any(d => scrolled[fx + d, fy] != board[fx + d, fy]), "the rows moved up");
            Assert.True(OwnRow(scrolled));
            game.Key("Escape");
            var (cr, cg, cb, _) = menu[centre.Item1, centre.Item2];
            Assert.True(game.ScreenshotWhen(s => s.Near(centre.Item1, centre.Item2, (cr, cg, cb), 24)).Near(centre.Item1, centre.Item2, (cr, cg, cb), 24), "Esc closed the board");

            foreach (var at in new[] { MenuScreen.SettingsButtonCentre, MenuScreen.HowToPlayButtonCentre })
            {
                var before = game.Screenshot();
                var (bx, by) = Menu(at);
                game.Click(bx, by);
                Assert.True(game.WaitForChange(before, centre.Item1, centre.Item2), $"{at} opened its panel");
                game.Key("Escape");
                Assert.True(game.ScreenshotWhen(s => s.Near(centre.Item1, centre.Item2, (cr, cg, cb), 24)).Near(centre.Item1, centre.Item2, (cr, cg, cb), 24), $"Esc closed the panel of {at}");
            }

            var (qx, qy) = Menu(MenuScreen.QuitButtonCentre);
            var open = game.Screenshot();
            game.Click(qx, qy);
            Assert.True(game.WaitForChange(open, centre.Item1, centre.Item2), "QUIT asks");
            // The quit panel's QUIT, left of its centre near the card's bottom.
            game.Click((int)(W / 2f - 100 * Scale), (int)(H / 2f + (150 - 70) * Scale));
            var r = game.WaitForExit(TimeSpan.FromSeconds(30));
            Assert.True(r.exitCode == 0, r.ToString());
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
