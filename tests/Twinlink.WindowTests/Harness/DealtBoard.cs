using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using BoardModel = Twinlink.Game.Board.Board;

namespace Twinlink.WindowTests.Harness;

/// <summary>The first normal level as the game in a 540 x 960 window dealt it, read back from its store,
/// with the window pixel of each cell.</summary>
public static class DealtBoard
{
    /// <summary>Waits until the deal-in stored the board (it does when its last tile lands), then rebuilds it.</summary>
    public static BoardModel Read(TwinlinkWindow game)
    {
        Assert.True(TwinlinkWindow.WaitUntil(() => SavedPrefs.Read(game) is { } p && p.Has(GameController.KEY_ROW_ARRAY), TimeSpan.FromSeconds(60)),
            "the dealt board was saved");
        var store = new MemoryPreferenceStore();
        store.SetString(GameController.KEY_ROW_ARRAY, SavedPrefs.Read(game)!.String(GameController.KEY_ROW_ARRAY));
        var board = new BoardModel(BoardMode.Normal, new SeededRandom(1), NullLog.Instance, NullBoardHost.Instance);
        var row = new LevelConfig().levelRow(1);
        board.SUM_ROW = row.row;
        board.SUM_COL = row.col;
        board.TO2DArray(PrefsArrayCodec.GetIntArray(store, GameController.KEY_ROW_ARRAY, NullLog.Instance));
        board.fitScaleItemSize(540, 960);
        return board;
    }

    /// <summary>Waits until the pair's tiles have left the window, then as long again: the game hands play
    /// back after a pause half as long as the break (counted in its own time, which a busy machine slows
    /// down), and ignores taps until then. Call it right after the pair's second tap; <paramref name="before"/>
    /// is a screenshot from before the pair's first. False when the tiles stayed.</summary>
    public static bool WaitUntilTaken(TwinlinkWindow game, PngImage before, Vector2 a, Vector2 b, TimeSpan? timeout = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var shot = game.ScreenshotWhen(s => Gone(before, s, a) && Gone(before, s, b), timeout ?? TimeSpan.FromSeconds(30));
        if (!Gone(before, shot, a) || !Gone(before, shot, b)) return false;
        TwinlinkWindow.Wait(Math.Max(0.3, clock.Elapsed.TotalSeconds));
        return true;
    }

    /// <summary>Most of the tile's face around <paramref name="cell"/> differs from <paramref name="before"/>
    /// (a selected tile keeps its face; a gone one shows the board behind it).</summary>
    private static bool Gone(PngImage before, PngImage now, Vector2 cell)
    {
        int differ = 0, all = 0;
        for (var y = (int)cell.Y - 15; y <= (int)cell.Y + 15; y += 3)
            for (var x = (int)cell.X - 15; x <= (int)cell.X + 15; x += 3)
            {
                all++;
                var (r, g, b, _) = before[x, y];
                if (!now.Near(x, y, (r, g, b), 40)) differ++;
            }
        return differ * 2 > all;
    }

    public static Vector2 Pixel(BoardModel board, GridIndex cell) =>
        new Camera(new DisplaySettings { screenWidth = 540, screenHeight = 960 }).WorldToScreen(board.getLocationByIndex(cell.x, cell.y));
}
