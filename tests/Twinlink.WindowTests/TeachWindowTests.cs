using Twinlink.Game.Play;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>A newcomer's first game in the real window.</summary>
public class TeachWindowTests : IClassFixture<XServer>
{
    private readonly XServer x;

    public TeachWindowTests(XServer x) { this.x = x; }

    [WindowFact]
    public void The_first_game_shows_the_rule_card_and_show_me_plays_the_pair_and_remembers_it()
    {
        using var game = TwinlinkWindow.Start(x, new[] { "--mode", "normal", "--window", "540x960", "--seed", "5" }, taught: false);
        game.WaitForWindow();
        // The cream card over the board, in its blank strip between the words and the buttons.
        var (cx, cy) = (100, 625);
        var card = game.ScreenshotWhen(s => s[cx, cy] is { r: > 230, g: > 225, b: > 195 }, TimeSpan.FromSeconds(20));
        Assert.True(card[cx, cy] is { r: > 230, g: > 225, b: > 195 }, $"the rule card is shown: {card.Describe(cx, cy)}");
        Assert.False(SavedPrefs.Read(game)?.Has(HowToPlay.KEY_TEACH) ?? false);

        var (sx, sy) = (270 + 80, 480 + (int)HowToPlayPanel.CardSize.Y / 2 - 70); // SHOW ME
        game.Click(sx, sy);
        Assert.True(TwinlinkWindow.WaitUntil(() => SavedPrefs.Read(game) is { } p && p.Has(HowToPlay.KEY_TEACH), TimeSpan.FromSeconds(30)),
            "the shown pair was taken and the lesson stored as given");
        Assert.Equal(1, SavedPrefs.Read(game)!.Int(HowToPlay.KEY_TEACH));
        var r = game.Stop();
        Assert.True(r.exitCode == 0, r.ToString());
    }
}
