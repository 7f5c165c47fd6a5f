using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Game.View;

namespace Twinlink.Tests.Support;

/// <summary>Puts a board drawn in text on the normal play screen and deals it in.
/// Rows are given top row first; '.' is empty, 'a'..'z' picture codes 0..25, 'R' a rocket,
/// 'F' a bonus-find tile, 'T' a bonus-time tile.</summary>
internal static class BoardFixture
{
    public const int P = TileCodes.P;

    public static int Code(char ch) => ch switch
    {
        '.' => TileCodes.EMPTY,
        'R' => TileCodes.rocket(P),
        'F' => TileCodes.bonusFind(P),
        'T' => TileCodes.bonusTime(P),
        _ => ch - 'a',
    };

    public static int[,] Matrix(params string[] rowsTopFirst)
    {
        var r = rowsTopFirst.Length;
        var c = rowsTopFirst[0].Length;
        var m = new int[r + 2, c + 2];
        for (var x = 0; x < r + 2; x++)
            for (var y = 0; y < c + 2; y++)
                m[x, y] = -1;
        for (var k = 0; k < r; k++)
        {
            Assert.Equal(c, rowsTopFirst[k].Length);
            for (var y = 0; y < c; y++)
                m[r - k, y + 1] = Code(rowsTopFirst[k][y]);
        }
        return m;
    }

    /// <summary>Starts the normal screen and deals the given board with the given level values.</summary>
    public static (GameHarness game, GameController c) Start(string[] rows, DIRECTION_GP direction = DIRECTION_GP.DIRECT_NONE,
        float time = 100f, MemoryPreferenceStore? prefs = null, bool videoFails = false)
    {
        var game = new GameHarness(prefs, mode: "normal", videoFails: videoFails);
        var c = GameController.Instance!;
        game.FramesUntil(() => c.curentStateGame == PlayController.STATE_GAME.GAME_PLAYING);
        Deal(game, c, rows, direction, time);
        return (game, c);
    }

    /// <summary>Starts the survival screen and deals the given board.</summary>
    public static (GameHarness game, Twinlink.Game.Survival.GameControllerSurvival c) StartSurvival(string[] rows,
        DIRECTION_GP direction = DIRECTION_GP.DIRECT_NONE, MemoryPreferenceStore? prefs = null)
    {
        var game = new GameHarness(prefs, mode: "survival");
        var c = Twinlink.Game.Survival.GameControllerSurvival.Instance!;
        game.FramesUntil(() => c.curentStateGame == PlayController.STATE_GAME.GAME_PLAYING);
        Deal(game, c, rows, direction, c.timeLeft);
        return (game, c);
    }

    public static void Deal(GameHarness game, PlayController c, string[] rows, DIRECTION_GP direction, float time)
    {
        var m = Matrix(rows);
        var lv = c.currentLv;
        lv.row = rows.Length;
        lv.col = rows[0].Length;
        lv.direction = direction;
        lv.time = time;
        c.currentLv = lv;
        c.SUM_ROW = lv.row;
        c.SUM_COL = lv.col;
        c.board.matrixItem = m;
        c.board.matrixItemObject = new ITileView?[m.GetLength(0), m.GetLength(1)];
        if (c is GameController) c.timeLeft = time;
        c.clearSelection();
        c.destroyAllTileViews();
        c.StartRoutine(c.initItemToMap());
        game.FramesUntil(() => c.curentStateGame == PlayController.STATE_GAME.GAME_PLAYING);
    }

    /// <summary>The tile view on a cell given as (row from the bottom, column from the left), 1-based.</summary>
    public static ItemG Tile(PlayController c, int row, int col) => (ItemG)c.matrixItemObject[row, col]!;

    public static void TapTile(GameHarness game, PlayController c, int row, int col)
    {
        var p = Tile(c, row, col).sceneObject.position;
        game.TapPixel(game.world.camera.WorldToScreen(new Vector2(p.X, p.Y)));
    }
}
