/*
 * Runs the game for 30 frames on the fixture's X server, lets it end by itself, and checks what it
 * leaves: exit code, report on stdout, screenshot and saved preferences.
 */
using System.Text.Json;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>The game's own first screen in a real window.</summary>
public class WindowRunTests : IClassFixture<XServer>
{
    private readonly XServer x;

    public WindowRunTests(XServer x) { this.x = x; }

    [WindowFact]
    public void A_run_of_30_frames_closes_by_itself_and_leaves_a_screenshot_of_the_window()
    {
        using var game = TwinlinkWindow.Start(x, new[] { "--frames", "30", "--window", "480x800" }, screenshotAtExit: true);

        var r = game.WaitForExit();

        Assert.True(r.exitCode == 0, r.ToString());
        // Assert.Single fails on no line as well as on several, so stdout must carry the JSON
        // report and nothing else.
        using var json = JsonDocument.Parse(Assert.Single(r.stdoutLines));
        Assert.Equal(30, json.RootElement.GetProperty("frames").GetInt64());
        Assert.Equal(0, json.RootElement.GetProperty("exceptions").GetInt32());
        var shot = game.ExitScreenshot();
        Assert.Equal((480, 800), (shot.width, shot.height));
        Assert.True(shot.DistinctColours() > 50, "the menu is drawn, not one flat colour");
        Assert.NotNull(game.ReadDataFile("prefs.json"));
    }
}
