using Twinlink.Game.Play;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>A newcomer's first game in the real window.</summary>
public class TeachWindowTests : IClassFixture<XServer>
{
    private readonly XServer x;

    public TeachWindowTests(XServer x) { this.x = x; }

    [WindowFact]
    public void The_first_game_shows_the_rule_card_and_show_me_shows_a_pair_and_remembers_it()
    {
        using var game = TwinlinkWindow.Start(x, new[] { "--mode", "normal", "--window", "540x960", "--seed", "5" }, taught: false);
        game.WaitForWindow();
        // The cream card, in its blank strip between the title and the picture: above every board,
        // so a dealt tile's cream face there cannot pass for it.
        var (cx, cy) = (100, 300);
        var card = game.ScreenshotWhen(s => s[cx, cy] is { r: > 230, g: > 225, b: > 195 }, TimeSpan.FromSeconds(20));
        Assert.True(card[cx, cy] is { r: > 230, g: > 225, b: > 195 }, $"the rule card is shown: {card.Describe(cx, cy)}");
        Assert.False(SavedPrefs.Read(game)?.Has(HowToPlay.KEY_TEACH) ?? false);

        var (sx, sy) = (270 + 80, 480 + (int)HowToPlayPanel.CardSize.Y / 2 - 70); // SHOW ME
        game.Click(sx, sy);
        Assert.True(TwinlinkWindow.WaitUntil(() => SavedPrefs.Read(game) is { } p && p.Has(HowToPlay.KEY_TEACH), TimeSpan.FromSeconds(30)),
            "the lesson stored as given");
        Assert.Equal(1, SavedPrefs.Read(game)!.Int(HowToPlay.KEY_TEACH));
        var r = game.Stop();
        Assert.True(r.exitCode == 0, r.ToString());
    }

    [WindowFact]
    public void A_board_with_rockets_and_bonus_tiles_shows_their_cards_once_and_got_it_remembers_them()
    {
        var data = LayoutWindowTests.Level20();
        // Level 20 has rockets and bonus tiles; this player knows the rule but has met none of them.
        File.WriteAllText(Path.Combine(data, "prefs.json"), File.ReadAllText(Path.Combine(data, "prefs.json")).Replace("\"teachmech\":63,", ""));
        try
        {
            using var game = TwinlinkWindow.Start(x, new[] { "--mode", "normal", "--window", "540x960", "--seed", "5" }, dataDir: data);
            game.WaitForWindow();
            // The card's GOT IT, at the bottom of a card of 540 centred in the window.
            var (gx, gy) = (270, 480 + 270 - 70);
            bool CardUp(PngImage s) => s[270 - 200, 480] is { r: > 230, g: > 225, b: > 195 };
            var seen = 0;
            for (var i = 0; i < 6; i++)
            {
                var shot = game.ScreenshotWhen(CardUp, TimeSpan.FromSeconds(i == 0 ? 30 : 3));
                if (!CardUp(shot)) break;
                seen++;
                game.Click(gx, gy);
                TwinlinkWindow.Wait(0.5);
            }
            Assert.True(seen >= 2, $"{seen} cards were shown");
            Assert.True(TwinlinkWindow.WaitUntil(() => SavedPrefs.Read(game) is { } p && p.Has(Mechanics.KEY_TAUGHT)
                && ((Mechanic)p.Int(Mechanics.KEY_TAUGHT) & (Mechanic.Rockets | Mechanic.BonusHint)) == (Mechanic.Rockets | Mechanic.BonusHint), TimeSpan.FromSeconds(20)));
            var r = game.Stop();
            Assert.True(r.exitCode == 0, r.ToString());
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
