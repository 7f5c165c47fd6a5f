/*
 * Starts the game in a 540x960 window with a fixed seed, enters a normal level from the menu,
 * clicks one joinable pair and compares the saved board with one worked out by hand. The X display
 * comes from the class fixture. Order matters: the dealt board is read before the tiles are
 * clicked, and the preferences are read only once the process has stopped.
 */
using Twinlink.Engine;
using Twinlink.Game.App;
using Twinlink.Game.Board;
using Twinlink.Game.Kit;
using Twinlink.Game.Normal;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>A normal level in the real window: a pair clicked off the board, then the window closed.</summary>
public class NormalWindowTests : IClassFixture<XServer>
{
    private readonly XServer x;

    public NormalWindowTests(XServer x) { this.x = x; }

    [WindowFact]
    public void A_pair_clicked_off_the_seeded_board_is_what_the_closed_game_saved()
    {
        using var game = TwinlinkWindow.Start(x, "--window", "540x960", "--seed", "11");
        game.WaitForWindow();
        var menu = game.ScreenshotWhen(s => s.DistinctColours() > 50, TimeSpan.FromSeconds(20)); // the menu is up
        // At 540x960 the canvas scale is 1, so the button's canvas centre serves as a window pixel
        // without conversion.
        var (nx, ny) = ((int)MenuScreen.NormalButtonCentre.X, (int)MenuScreen.NormalButtonCentre.Y);
        game.Click(nx, ny);
        Assert.True(game.WaitForChange(menu, nx, ny, TimeSpan.FromSeconds(20)), "the normal screen replaced the menu");

        var board = DealtBoard.Read(game);
        var (a, b) = board.firstJoinablePair() ?? throw new InvalidOperationException("a dealt board has a move");

        var pa = DealtBoard.Pixel(board, a);
        var pb = DealtBoard.Pixel(board, b);
        // Taken before either click, so the wait below is given a picture with both tiles still in
        // place.
        var dealt = game.Screenshot();
        game.Click((int)pa.X, (int)pa.Y);
        TwinlinkWindow.Wait(0.3);
        game.Click((int)pb.X, (int)pb.Y);
        Assert.True(DealtBoard.WaitUntilTaken(game, dealt, pa, pb), "the pair broke and left the board");

        var r = game.Stop();
        Assert.True(r.exitCode == 0, r.ToString());
        var saved = SavedPrefs.Read(game)!;
        foreach (var key in new[] { GameController.KEY_LV, GameController.KEY_ROW_ARRAY, GameController.KEY_FIND_COUNT, GameController.KEY_TIME,
                     GameController.KEY_LIFE, GameController.KEY_SCORE, GameController.KEY_TOTAL_STAR })
            Assert.True(saved.Has(key), key);
        Assert.Equal(1, saved.Int(GameController.KEY_SCORE));

        // Only the two clicked cells change in the board read earlier, so a difference in any
        // other cell fails the comparison too.
        board.matrixItem[a.x, a.y] = -1;
        board.matrixItem[b.x, b.y] = -1;
        // The codec reads from a preference store, so the saved string is put into one in memory
        // to be decoded.
        var store = new MemoryPreferenceStore();
        store.SetString(GameController.KEY_ROW_ARRAY, saved.String(GameController.KEY_ROW_ARRAY));
        Assert.Equal(board.To1DArray(board.matrixItem), PrefsArrayCodec.GetIntArray(store, GameController.KEY_ROW_ARRAY, NullLog.Instance));
    }
}
