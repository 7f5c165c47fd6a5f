using System.Text.Json;
using Twinlink.Game.Services.Online;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>The first start with a leaderboard server asks for the player's name in the window,
/// typed on the real keyboard; a refused name is not taken; the next start does not ask, and the
/// menu's settings change the name.</summary>
public class PlayerNameWindowTests : IClassFixture<XServer>
{
    private readonly XServer x;

    public PlayerNameWindowTests(XServer x) { this.x = x; }

    // Nothing listens there: the name is asked for before any request, and kept until the server can be reached.
    private static readonly string[] Args = { "--window", $"{W}x{H}", "--player", "tester", "--server", "http://127.0.0.1:9/" };

    private const int W = 1280, H = 720;
    private const float Scale = H / 960f;

    /// <summary>A canvas point of the menu's column, or of a card centred in the window, as a window pixel.</summary>
    private static (int x, int y) Menu(System.Numerics.Vector2 at) => ((int)(((W / Scale - 540) / 2 + at.X) * Scale), (int)(at.Y * Scale));

    private static (int x, int y) Card(System.Numerics.Vector2 offset) => ((int)(W / 2f + offset.X * Scale), (int)(H / 2f + offset.Y * Scale));

    private static string? Chosen(TwinlinkWindow game) =>
        game.ReadDataFile(ChosenName.FileName) is { } json ? JsonDocument.Parse(json).RootElement.GetProperty("name").GetString() : null;

    [WindowFact]
    public void The_name_is_typed_in_the_window_a_refused_one_is_not_kept_and_the_next_start_does_not_ask()
    {
        using var game = TwinlinkWindow.Start(x, Args);
        game.WaitForWindow();
        game.ScreenshotWhen(s => s.DistinctColours() > 20, TimeSpan.FromSeconds(20));
        Assert.True(TwinlinkWindow.WaitUntil(() => game.LogText().Contains("games service: debug logging on")), game.LogText());

        // The field holds the login name with the caret at its end: rub it out and OK an empty name.
        game.Keys(Enumerable.Repeat("BackSpace", 6).Append("Return").ToArray());
        TwinlinkWindow.Wait(0.5);
        Assert.Null(Chosen(game));
        Assert.DoesNotContain("games service: signed in", game.LogText());

        Tools.XdoTool(game.display, "windowfocus", game.WaitForWindow(), "sleep", "0.05", "type", "--delay", "60", "Zoë B");
        game.Keys("Left", "BackSpace", "Return");
        Assert.True(TwinlinkWindow.WaitUntil(() => Chosen(game) != null), game.LogText());
        Assert.Equal("ZoëB", Chosen(game));
        Assert.True(TwinlinkWindow.WaitUntil(() => game.LogText().Contains("games service: signed in")), game.LogText());
        game.Stop();

        using var again = TwinlinkWindow.Start(x, Args, dataDir: game.dataDir);
        again.WaitForWindow();
        // Signed in with no key pressed: no panel waited for a name.
        Assert.True(TwinlinkWindow.WaitUntil(() => again.LogText().Split('\n').Count(l => l.Contains("games service: signed in")) == 2, TimeSpan.FromSeconds(20)),
            again.LogText());
        Assert.Equal("ZoëB", Chosen(again));

        // The menu's settings change it: PLAYER NAME opens the same panel with the name so far.
        var (sx, sy) = Menu(Twinlink.Game.Shell.MenuScreen.SettingsButtonCentre);
        again.Click(sx, sy);
        TwinlinkWindow.Wait(0.5);
        var (nx, ny) = Card(Twinlink.Game.Shell.UI.NameSetting.Offset);
        again.Click(nx, ny);
        TwinlinkWindow.Wait(0.5);
        again.Keys("BackSpace", "Return");
        Assert.True(TwinlinkWindow.WaitUntil(() => Chosen(again) == "Zoë"), again.LogText());
    }
}
