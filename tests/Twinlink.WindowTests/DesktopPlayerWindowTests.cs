using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.WindowTests.Harness;
using BoardModel = Twinlink.Game.Board.Board;

namespace Twinlink.WindowTests;

/// <summary>The desktop player's game in the real window: keys, quick clicks, focus, the close button.</summary>
public class DesktopPlayerWindowTests : IClassFixture<XServer>
{
    private readonly XServer x;

    public DesktopPlayerWindowTests(XServer x) { this.x = x; }

    /// <summary>Starts the normal screen in a 540 x 960 window and reads back the board it dealt.</summary>
    private (TwinlinkWindow game, BoardModel board) StartDealt(int seed)
    {
        var game = TwinlinkWindow.Start(x, "--window", "540x960", "--seed", seed.ToString(), "--mode", "normal");
        game.WaitForWindow();
        return (game, DealtBoard.Read(game));
    }

    private static int Score(TwinlinkWindow game) => SavedPrefs.Read(game)!.Int(GameController.KEY_SCORE);

    [WindowFact]
    public void A_pair_is_taken_with_the_arrow_keys_and_space_and_the_close_button_quits_saving_it()
    {
        var (game, board) = StartDealt(11);
        using var _ = game;
        var (a, b) = board.firstJoinablePair() ?? throw new InvalidOperationException("a dealt board has a move");

        // The cursor starts on the top left tile (the top row, column 1); the first arrow only shows
        // it. A full board has no gaps to skip.
        var keys = new List<string> { "Up" };
        void Walk(int rows, int cols)
        {
            for (var i = 0; i < Math.Abs(rows); i++) keys.Add(rows > 0 ? "Up" : "Down");
            for (var i = 0; i < Math.Abs(cols); i++) keys.Add(cols > 0 ? "Right" : "Left");
        }
        Walk(a.x - board.SUM_ROW, a.y - 1);
        keys.Add("space");
        Walk(b.x - a.x, b.y - a.y);
        keys.Add("Return");
        var dealt = game.Screenshot();
        game.Keys(keys.ToArray());
        Assert.True(DealtBoard.WaitUntilTaken(game, dealt, DealtBoard.Pixel(board, a), DealtBoard.Pixel(board, b)), "the pair left the board");

        game.CloseButton();
        var r = game.WaitForExit(TimeSpan.FromSeconds(20));
        Assert.True(r.exitCode == 0, r.ToString());
        Assert.Equal(1, Score(game));
        Assert.Equal("", r.stderr.Trim());
    }

    [WindowFact]
    public void Pairs_clicked_with_press_and_release_sent_together_are_all_taken()
    {
        var (game, board) = StartDealt(11);
        using var _ = game;
        const int pairs = 4;
        for (var i = 0; i < pairs; i++)
        {
            var (a, b) = board.firstJoinablePair() ?? throw new InvalidOperationException("the board ran out of moves");
            var pa = DealtBoard.Pixel(board, a);
            var pb = DealtBoard.Pixel(board, b);
            var before = game.Screenshot();
            game.QuickClick((int)pa.X, (int)pa.Y);
            TwinlinkWindow.Wait(0.15);
            game.QuickClick((int)pb.X, (int)pb.Y);
            board.matrixItem[a.x, a.y] = TileCodes.EMPTY; // the first level does not slide
            board.matrixItem[b.x, b.y] = TileCodes.EMPTY;
            Assert.True(DealtBoard.WaitUntilTaken(game, before, pa, pb), $"pair {i + 1} left the board");
        }
        var r = game.Stop();
        Assert.True(r.exitCode == 0, r.ToString());
        Assert.Equal(pairs, Score(game));
    }

    [WindowFact]
    public void Clicks_on_windows_of_other_programs_that_close_meanwhile_leave_the_game_running()
    {
        using var game = TwinlinkWindow.Start(x, "--selftest-scene", "--window", "540x960");
        var (wx, wy) = game.WindowPosition();
        // The game asks the server which window each press fell on, and those go as it asks.
        using (var other = new FlickeringWindow(game.display, wx + 50, wy + 650, 200, 200))
        {
            Tools.XdoTool(game.display, "mousemove", "--window", game.WaitForWindow(), "150", "750", "click", "--repeat", "60", "--delay", "15", "1");
            TwinlinkWindow.Wait(1);
        }
        Assert.False(game.process.hasExited, $"the game ended: {(game.process.hasExited ? game.process.WaitForExit(TimeSpan.FromSeconds(5)) : "")}");
        var r = game.Stop();
        Assert.True(r.exitCode == 0, r.ToString());
    }

    [WindowFact]
    public void Five_seconds_behind_another_window_leave_the_clock_where_it_was_and_the_game_stored()
    {
        var (game, _) = StartDealt(5);
        using var __ = game;
        TwinlinkWindow.Wait(0.5);
        var before = File.GetLastWriteTimeUtc(Path.Combine(game.dataDir, "prefs.json"));
        game.FocusAway();
        // The pause notice saves the game.
        Assert.True(TwinlinkWindow.WaitUntil(() => File.GetLastWriteTimeUtc(Path.Combine(game.dataDir, "prefs.json")) > before),
            "losing focus saved the game");
        TwinlinkWindow.Wait(0.3);
        var atPause = SavedPrefs.Read(game)!.Float(GameController.KEY_TIME);
        TwinlinkWindow.Wait(5);
        // Going away is drawn once: the PAUSED sign's plate stands over the board.
        var paused = game.Screenshot();
        Assert.True(paused.Near(100, 425, (31, 20, 66), 30), $"the pause sign is shown: {paused.Describe(100, 425)}");
        var back = System.Diagnostics.Stopwatch.StartNew();
        game.FocusBack();
        // The return is seen at once (the next frame); the absence drew nothing and rested between its frames.
        Assert.True(TwinlinkWindow.WaitUntil(() => AwayLine(game) != null), game.LogText());
        var r = game.Stop();
        back.Stop();
        Assert.True(r.exitCode == 0, r.ToString());
        var saved = SavedPrefs.Read(game)!;
        var atQuit = saved.Float(GameController.KEY_TIME);
        // The clock runs again from the return to the quit (at most as fast as real time), never while away.
        Assert.True(atPause - atQuit < 0.5 + back.Elapsed.TotalSeconds,
            $"the clock ran while away: {atPause} at the pause, {atQuit} at the end, {back.Elapsed.TotalSeconds:0.0} s from the return to the end");
        Assert.True(saved.Has(GameController.KEY_ROW_ARRAY) && saved.Has(GameController.KEY_LV), "the store holds the game");

        var away = AwayLine(game)!;
        int drawn = int.Parse(away.Groups[2].Value), frames = int.Parse(away.Groups[3].Value);
        var seconds = double.Parse(away.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The frame that lost the player may show a change of its own; nothing after it is drawn.
        Assert.True(seconds > 4.5 && drawn <= 1 && frames >= 1 && frames <= seconds * 20, away.Value);
    }

    private static System.Text.RegularExpressions.Match? AwayLine(TwinlinkWindow game) =>
        System.Text.RegularExpressions.Regex.Match(game.LogText(), @"away ([0-9.]+) s: (\d+) of (\d+) frames drawn") is { Success: true } m ? m : null;

    [WindowFact]
    public void Without_anything_to_open_the_store_page_the_menu_has_no_rate_button()
    {
        var noTools = Directory.CreateTempSubdirectory("twinlink-nopath-").FullName;
        try
        {
            using var game = TwinlinkWindow.Start(x, new[] { "--window", "540x960" }, new Dictionary<string, string?> { ["PATH"] = noTools });
            game.WaitForWindow();
            var menu = game.ScreenshotWhen(s => s.DistinctColours() > 50, TimeSpan.FromSeconds(20));
            var rate = Twinlink.Game.Shell.MenuScreen.RateButtonCentre;
            var quit = Twinlink.Game.Shell.MenuScreen.QuitButtonCentre;
            // Where RATE would be, the menu's background; the button above it has its blue.
            Assert.True(menu.Near((int)quit.X - 92, (int)quit.Y, (60, 140, 239), 30), menu.Describe((int)quit.X - 92, (int)quit.Y));
            Assert.False(menu.Near((int)rate.X - 92, (int)rate.Y, (60, 140, 239), 30), menu.Describe((int)rate.X - 92, (int)rate.Y));
            Assert.Contains("open market://details?id=io.twinlink.game: no handler", game.LogText());
            Assert.True(game.Stop().exitCode == 0);
        }
        finally { Directory.Delete(noTools, recursive: true); }
    }
}
