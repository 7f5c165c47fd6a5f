using System.Text.Json;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>Runs recorded by the real program, played back by it in a window and headless.</summary>
public class ReplayWindowTests : IClassFixture<XServer>
{
    private readonly XServer x;

    public ReplayWindowTests(XServer x) { this.x = x; }

    private static JsonElement Json(RunResult r) => JsonDocument.Parse(r.stdoutLines.Last()).RootElement;

    [WindowFact]
    public void A_run_played_in_the_window_replays_verified_headless_and_in_the_window_at_8x()
    {
        string file;
        using (var game = TwinlinkWindow.Start(x, "--mode", "survival", "--demo", "--seed", "4", "--frames", "600"))
        {
            var r = game.WaitForExit();
            Assert.True(r.exitCode == 0, r.ToString());
            file = Assert.Single(Directory.GetFiles(Path.Combine(game.dataDir, "runs"), "*.twrun"));
            file = File.Exists(file) ? CopyOut(file) : file;
        }

        var headless = TwinlinkExe.Run(new[] { "--replay", file, "--headless" });
        Assert.True(headless.exitCode == 0, headless.ToString());
        var h = Json(headless);
        Assert.True(h.GetProperty("verified").GetBoolean(), headless.ToString());
        Assert.Equal(600, h.GetProperty("frames").GetInt64());
        Assert.True(h.GetProperty("pairs").GetInt32() > 3, headless.ToString());

        using var watch = TwinlinkWindow.Start(x, "--replay", file);
        watch.WaitForWindow();
        // The art is made once the window is up; keys pressed before the first frame are not seen.
        TwinlinkWindow.Wait(2);
        for (var i = 0; i < 3; i++) watch.Key("equal");
        // Ten seconds of play at 8x, with room for a slow software renderer.
        TwinlinkWindow.Wait(6);
        var w = watch.Stop();
        Assert.True(w.exitCode == 0, w.ToString());
        Assert.True(Json(w).GetProperty("verified").GetBoolean(), w.ToString());
        Assert.Equal(h.GetProperty("score").GetInt64(), Json(w).GetProperty("score").GetInt64());
    }

    [WindowFact]
    public void A_headless_run_replays_verified_in_the_window_and_Esc_stops_it_early()
    {
        var data = Directory.CreateTempSubdirectory("twinlink-replay-").FullName;
        var rec = TwinlinkExe.Run(new[] { "--data-dir", data, "--headless", "--demo", "--mode", "normal", "--seed", "9", "--frames", "1200" });
        Assert.True(rec.exitCode == 0, rec.ToString());
        var file = Assert.Single(Directory.GetFiles(Path.Combine(data, "runs"), "*.twrun"));

        using var watch = TwinlinkWindow.Start(x, "--replay", file);
        watch.WaitForWindow();
        TwinlinkWindow.Wait(1);
        watch.Key("Escape");
        var r = watch.WaitForExit(TimeSpan.FromSeconds(20));
        // Stopped part way: played honestly so far, but not the whole run.
        Assert.Equal(1, r.exitCode);
        Assert.Contains("the replay stopped at frame", Json(r).GetProperty("reason").GetString());
        Directory.Delete(data, recursive: true);
    }

    private static string CopyOut(string file)
    {
        var to = Path.Combine(Path.GetTempPath(), "twinlink-replay-" + Guid.NewGuid().ToString("N") + ".twrun");
        File.Copy(file, to);
        return to;
    }
}
