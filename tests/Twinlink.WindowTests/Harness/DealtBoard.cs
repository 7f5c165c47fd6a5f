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
        Assert.True(TwinlinkWindow.WaitUntil(() => SavedPrefs.Read(game) is { } p && p.Has(GameController.KEY_ROW_ARRAY), TimeSpan.FromSeconds(30)),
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

    public static Vector2 Pixel(BoardModel board, GridIndex cell) =>
        new Camera(new DisplaySettings { screenWidth = 540, screenHeight = 960 }).WorldToScreen(board.getLocationByIndex(cell.x, cell.y));
}
