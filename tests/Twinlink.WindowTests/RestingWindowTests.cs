using System.Text.RegularExpressions;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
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

    [WindowFact]
    public void An_untouched_board_keeps_its_clock_running_at_real_time_without_drawing_each_frame()
    {
        // A saved level 1 holding one pair, 100 s left: nothing on it moves but its clock.
        var cells = Enumerable.Repeat(TileCodes.EMPTY, 6 * 8).ToArray();
        cells[1 * 8 + 1] = cells[1 * 8 + 2] = 0;
        var data = Directory.CreateTempSubdirectory("twinlink-resting-").FullName;
        var board = Convert.ToBase64String(Twinlink.Game.Board.PrefsArrayCodec.Encode(cells));
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            $"{{\"version\":1,\"ints\":{{\"teachp\":1,\"{GameController.KEY_LV}\":1}},\"floats\":{{\"{GameController.KEY_TIME}\":100}},\"strings\":{{\"{GameController.KEY_ROW_ARRAY}\":\"{board}\"}}}}");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            using var game = TwinlinkWindow.Start(x, new[] { "--mode", "normal", "--window", "540x960", "--verbose" }, dataDir: data);
            game.WaitForWindow();
            var shown = clock.Elapsed.TotalSeconds;
            TwinlinkWindow.Wait(2);
            // A press after a rest: the game takes it in the last of the rest's frames.
            game.Click(110, 612);
            TwinlinkWindow.Wait(2);
            var r = game.Stop();
            var total = clock.Elapsed.TotalSeconds;
            Assert.True(r.exitCode == 0, r.ToString());
            var used = 100 - SavedPrefs.Read(game)!.Float(GameController.KEY_TIME);
            // From the drawn window to the stop the clock ran (less a short deal-in of two tiles), never more than the whole run.
            Assert.True(used >= total - shown - 1.5 && used <= total, $"{used:0.00} s of the clock used, {total - shown:0.00} s from the window to the end, {total:0.00} s in all");
            var loop = Regex.Match(game.LogText() + r.stderr, @"loop: (\d+) wakes for (\d+) frames stepped, (\d+) drawn");
            Assert.True(loop.Success && int.Parse(loop.Groups[3].Value) < int.Parse(loop.Groups[2].Value) / 2, loop.Value);

            // Rests stepped as frames are frames like any other to the run's record.
            var run = Assert.Single(Directory.GetFiles(Path.Combine(data, "runs"), "*.twrun"));
            var replay = TwinlinkExe.Run(new[] { "--replay", run, "--headless" });
            Assert.True(replay.exitCode == 0 && replay.stdout.Contains("\"verified\":true"), replay.ToString());
        }
        finally { Directory.Delete(data, true); }
    }

    private static bool Same(PngImage a, PngImage b, int x0, int y0, int w, int h)
    {
        for (var y = y0; y < y0 + h; y += 4)
            for (var xx = x0; xx < x0 + w; xx += 4)
                if (a[xx, y] != b[xx, y]) return false;
        return true;
    }
}
