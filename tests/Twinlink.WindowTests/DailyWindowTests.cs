/*
 * Checks that the daily board depends on the day alone, by reaching it in two ways with different
 * seeds. The first game starts straight in daily mode and its saved board is kept; the second
 * opens the menu, clicks the daily card and must save the same board. After the second game has
 * stopped, its recorded run is replayed headless, and the verdict must name the daily mode and the
 * day's seed.
 */
using System.Text.Json;
using Twinlink.Game.Daily;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>The day's challenge in the real program: the same first board on two machines whatever
/// their seeds, reached from the command line and from the menu's card, and its run replays verified.</summary>
public class DailyWindowTests : IClassFixture<XServer>
{
    /// <summary>
    /// Passed with --date, so the result does not depend on the clock of the machine.
    /// </summary>
    private const string Day = "2026-12-20";

    private readonly XServer x;

    public DailyWindowTests(XServer x) { this.x = x; }

    private static string DealtBoard(TwinlinkWindow game)
    {
        // The game is another process that saves in its own time, so the store is polled until the
        // board's key appears. A read that gives null counts as not yet.
        Assert.True(TwinlinkWindow.WaitUntil(() => SavedPrefs.Read(game) is { } p && p.Has(DailyController.DailyKeys.rowArray), TimeSpan.FromSeconds(60)),
            "the dealt daily board was saved");
        return SavedPrefs.Read(game)!.String(DailyController.DailyKeys.rowArray);
    }

    [WindowFact]
    public void Two_data_dirs_with_other_seeds_get_the_same_first_board_of_a_day_and_its_run_replays_verified()
    {
        // One window at a time: two on one screen would cover each other.
        string board;
        using (var direct = TwinlinkWindow.Start(x, "--window", "540x960", "--seed", "1", "--mode", "daily", "--date", Day))
        {
            board = DealtBoard(direct);
            var r = direct.Stop();
            Assert.True(r.exitCode == 0, r.ToString());
        }

        using var fromMenu = TwinlinkWindow.Start(x, "--window", "540x960", "--seed", "2", "--date", Day);
        fromMenu.WaitForWindow();
        // More than 50 colours means the menu is drawn. This picture is also the one WaitForChange
        // compares with, so it has to be taken before the click.
        var menu = fromMenu.ScreenshotWhen(s => s.DistinctColours() > 50, TimeSpan.FromSeconds(20));
        var (dx, dy) = ((int)DailyCard.ButtonCentre.X, (int)DailyCard.ButtonCentre.Y);
        fromMenu.Click(dx, dy);
        Assert.True(fromMenu.WaitForChange(menu, dx, dy, TimeSpan.FromSeconds(20)), "the daily screen replaced the menu");
        Assert.Equal(board, DealtBoard(fromMenu));
        Assert.Equal(Day, SavedPrefs.Read(fromMenu)!.String(DailyController.KEY_DAY));
        var stopped = fromMenu.Stop();
        Assert.True(stopped.exitCode == 0, stopped.ToString());

        var run = Assert.Single(Directory.GetFiles(Path.Combine(fromMenu.dataDir, "runs"), "*-daily.twrun"));
        var replay = TwinlinkExe.Run(new[] { "--replay", run, "--headless" });
        Assert.True(replay.exitCode == 0, replay.ToString());
        // Only the last line of stdout is parsed as the verdict, so lines printed before it do no
        // harm.
        var verdict = JsonDocument.Parse(replay.stdoutLines.Last()).RootElement;
        Assert.True(verdict.GetProperty("verified").GetBoolean(), replay.ToString());
        // The expected seed is worked out from the day; the 2 given on the command line must not
        // show up here.
        Assert.Equal(("daily", DailyDay.Seed(Day)), (verdict.GetProperty("mode").GetString(), verdict.GetProperty("seed").GetInt32()));
    }
}
