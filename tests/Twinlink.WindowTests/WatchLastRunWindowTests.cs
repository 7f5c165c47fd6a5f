using System.Numerics;
using Twinlink.Game.Normal;
using Twinlink.Game.Shell;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>REPLAY on the menu: the run plays in the game's own window, Esc comes back to the menu,
/// and the player's data is as the game left it.</summary>
public class WatchLastRunWindowTests : IClassFixture<XServer>
{
    private readonly XServer x;

    public WatchLastRunWindowTests(XServer x) { this.x = x; }

    private static (int x, int y) At(Vector2 p) => ((int)p.X, (int)p.Y);

    [WindowFact]
    public void The_last_run_plays_in_the_window_and_Esc_returns_to_a_game_that_resumes_untouched()
    {
        using var game = TwinlinkWindow.Start(x, "--window", "540x960", "--seed", "11");
        game.WaitForWindow();
        var menu = game.ScreenshotWhen(s => s.DistinctColours() > 50, TimeSpan.FromSeconds(20));
        var (nx, ny) = At(MenuScreen.NormalButtonCentre);
        var (wx, wy) = At(MenuScreen.ReplayButtonCentre);
        // The button's own blue at its left end, clear of its caption.
        var (bx, by) = (wx - 92, wy);
        bool WatchButtonShown(PngImage s) => s.Near(bx, by, (60, 140, 239), 30);

        // A short run: one pair taken, then home.
        game.Click(nx, ny);
        Assert.True(game.WaitForChange(menu, nx, ny, TimeSpan.FromSeconds(20)), "the normal screen replaced the menu");
        var board = DealtBoard.Read(game);
        var dealt = game.Screenshot();
        TakePair(game, board, dealt);
        var (hx, hy) = At(NormalScreen.HomeButton);
        game.Click(hx, hy);
        Assert.True(TwinlinkWindow.WaitUntil(() => Runs(Files(game.dataDir)).Count() == 1, TimeSpan.FromSeconds(10)), game.LogText());
        Assert.False(WatchButtonShown(menu), "no run yet, no button: " + menu.Describe(bx, by));
        var withButton = game.ScreenshotWhen(WatchButtonShown, TimeSpan.FromSeconds(10));
        Assert.True(WatchButtonShown(withButton), "the menu offers the run: " + withButton.Describe(bx, by));

        game.Click(wx, wy);
        Assert.True(TwinlinkWindow.WaitUntil(() => game.LogText().Contains("replay: watching"), TimeSpan.FromSeconds(20)), game.LogText());
        // A quarter of the speed, so the short run is still playing while it is looked at.
        game.Keys("minus", "minus");
        // The game was closed and its last save written before the replay began.
        var left = Files(game.dataDir);
        board = DealtBoard.Read(game);

        // The replay's own box of text at the bottom right, clear of the score: its clock goes on.
        // The box darkens what it covers: inside its right edge the window is much darker than just outside.
        static int Lum(PngImage s, int px, int py) { var (r, g, b, _) = s[px, py]; return r + g + b; }
        static bool StripShown(PngImage s) => Lum(s, 528, 945) * 2 < Lum(s, 538, 945) && Lum(s, 538, 945) > 60;
        Assert.False(StripShown(withButton), withButton.Describe(528, 945));
        var playing = game.ScreenshotWhen(StripShown, TimeSpan.FromSeconds(20));
        Assert.True(StripShown(playing), "the replay's box is drawn over the run: " + playing.Describe(528, 945));
        Assert.False(playing.Near(40, 40, (0, 0, 0), 40), "the top bar is not covered: " + playing.Describe(40, 40));
        var moved = game.ScreenshotWhen(s => !SameStrip(s, playing), TimeSpan.FromSeconds(20));
        Assert.False(SameStrip(moved, playing), "the replay's clock went on");

        game.Key("Escape");
        Assert.True(TwinlinkWindow.WaitUntil(() => game.LogText().Contains("replay: back to the menu"), TimeSpan.FromSeconds(20)), game.LogText());
        // The replay's world ends on a menu too, but only the game's own offers the run.
        var back = game.ScreenshotWhen(WatchButtonShown, TimeSpan.FromSeconds(20));
        Assert.True(WatchButtonShown(back), "the menu is back, still offering the run: " + back.Describe(bx, by));
        Assert.Equal(left, Files(game.dataDir));

        // The fresh game read the store: the level resumes with the pair gone, and goes on.
        game.Click(nx, ny);
        TakePair(game, board, dealt);
        var r = game.Stop();
        Assert.True(r.exitCode == 0, r.ToString());
        Assert.Equal(2, SavedPrefs.Read(game)!.Int(GameController.KEY_SCORE));
        // The first run is as it was recorded, and the game's second run is beside it.
        var end = Files(game.dataDir);
        Assert.Equal(2, Runs(end).Count());
        foreach (var (name, digest) in Runs(left)) Assert.Equal(digest, end.GetValueOrDefault(name));
    }

    private static IEnumerable<KeyValuePair<string, string>> Runs(SortedDictionary<string, string> files) =>
        files.Where(f => f.Key.StartsWith("runs/", StringComparison.Ordinal) && f.Key.EndsWith(".twrun", StringComparison.Ordinal));

    /// <summary>Clicks the board's first joinable pair once its tiles show as dealt, and waits for it to go.</summary>
    private static void TakePair(TwinlinkWindow game, Game.Board.Board board, PngImage dealt)
    {
        var (a, b) = board.firstJoinablePair() ?? throw new InvalidOperationException("a dealt board has a move");
        var (ax, ay) = At(DealtBoard.Pixel(board, a));
        var (bx, by) = At(DealtBoard.Pixel(board, b));
        var shown = game.ScreenshotWhen(s => s.Near(ax, ay, Rgb(dealt, ax, ay), 24) && s.Near(bx, by, Rgb(dealt, bx, by), 24), TimeSpan.FromSeconds(20));
        // The tiles show before the deal-in ends, and until it does taps do nothing: the pair again
        // until it goes (a tile already selected stays so).
        var taken = false;
        for (var attempt = 0; attempt < 5 && !taken; attempt++)
        {
            game.Click(ax, ay);
            TwinlinkWindow.Wait(0.3);
            game.Click(bx, by);
            taken = DealtBoard.WaitUntilTaken(game, shown, new Vector2(ax, ay), new Vector2(bx, by), TimeSpan.FromSeconds(5));
        }
        Assert.True(taken, "the pair broke and left the board");
    }

    private static (int r, int g, int b) Rgb(PngImage image, int x, int y)
    {
        var (r, g, b, _) = image[x, y];
        return (r, g, b);
    }

    /// <summary>The replay's box of text at the bottom right of the window.</summary>
    private static bool SameStrip(PngImage a, PngImage b)
    {
        for (var y = 925; y < 955; y++)
            for (var x = 300; x < 536; x++)
                if (a[x, y] != b[x, y]) return false;
        return true;
    }

    /// <summary>Every file the game keeps in its data dir (its log, lock and saves being written aside), by path, with a digest of its bytes.</summary>
    private static SortedDictionary<string, string> Files(string dir)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(dir)) return files;
        foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(dir, f).Replace('\\', '/');
            // A save in flight: its temporary file is there for a moment, then renamed over the store.
            if (name.StartsWith("twinlink.log", StringComparison.Ordinal) || name == "twinlink.lock" || name.EndsWith(".tmp", StringComparison.Ordinal)) continue;
            try { files[name] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))); }
            catch (FileNotFoundException) { }
        }
        return files;
    }
}
