using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Play;
using Twinlink.Game.Shell;

namespace Twinlink.Game.Keyboard;

/// <summary>Play with the keyboard: a cursor on the board that the arrows move and Space or Enter
/// presses, and H for the hint. The press is a pointer press at the cell, routed as a click, so
/// the tile's own guard decides (only while playing). The cursor starts on the tile nearest the
/// top left corner as the player sees it (the top row is the last), moves to the nearest tile
/// when its own is taken or slides away, stays hidden until the first arrow (which shows it
/// without moving it), and hides again when the mouse moves.</summary>
public sealed class BoardCursor : Behaviour
{
    public int row = 1;
    public int col = 1;

    /// <summary>True while the cursor is drawn.</summary>
    public bool shown;

    /// <summary>The frame drawn round the cell.</summary>
    public LineRenderer? frame;

    private int dealSeen = -1;
    private readonly Vector3[] corners = new Vector3[5];

    protected override void OnFrame()
    {
        var c = MenuController.currentController();
        if (c == null || !Alive.Is(c))
        {
            show(false, null);
            return;
        }
        if (c.dealCount != dealSeen)
        {
            dealSeen = c.dealCount;
            (row, col) = nearest(c.matrixItem, c.SUM_ROW, c.SUM_COL, c.SUM_ROW, 1);
        }
        else if (row >= 0 && col >= 0 && row < c.matrixItem.GetLength(0) && col < c.matrixItem.GetLength(1) && c.matrixItem[row, col] == TileCodes.EMPTY)
            (row, col) = nearest(c.matrixItem, c.SUM_ROW, c.SUM_COL, row, col);
        if (world.input.movedThisFrame) shown = false;
        // A platform screen (leaderboard, video) in front of the game takes the keys itself.
        if (world.clock.timeScale != 0f)
            foreach (var k in world.input.keys) key(k.key, c);
        show(shown && c.curentStateGame == PlayController.STATE_GAME.GAME_PLAYING, c);
    }

    private void key(Key k, PlayController c)
    {
        switch (k)
        {
            case Key.Up: arrow(1, 0, c); break;
            case Key.Down: arrow(-1, 0, c); break;
            case Key.Right: arrow(0, 1, c); break;
            case Key.Left: arrow(0, -1, c); break;
            case Key.Space or Key.Enter:
                world.PressAt(world.camera.WorldToScreen(c.board.getLocationByIndex(row, col)));
                break;
            case Key.H:
                c.clipSuggest();
                break;
        }
    }

    private void arrow(int dr, int dc, PlayController c)
    {
        if (c.curentStateGame != PlayController.STATE_GAME.GAME_PLAYING) return;
        if (!shown)
        {
            shown = true;
            return;
        }
        (row, col) = step(c.matrixItem, c.SUM_ROW, c.SUM_COL, row, col, dr, dc);
    }

    /// <summary>The next occupied cell from (row, col) in a direction, skipping empty ones; the same
    /// cell when there is none before the edge.</summary>
    public static (int row, int col) step(int[,] matrix, int rows, int cols, int row, int col, int dr, int dc)
    {
        for (int r = row + dr, k = col + dc; r >= 1 && r <= rows && k >= 1 && k <= cols; r += dr, k += dc)
            if (matrix[r, k] != TileCodes.EMPTY) return (r, k);
        return (row, col);
    }

    /// <summary>The occupied cell nearest (row, col), the higher and then the further left first
    /// among equals; (row, col) itself when the board is empty.</summary>
    public static (int row, int col) nearest(int[,] matrix, int rows, int cols, int row, int col)
    {
        var best = (row, col);
        var bestDistance = int.MaxValue;
        for (var r = rows; r >= 1; r--)
            for (var k = 1; k <= cols; k++)
            {
                if (matrix[r, k] == TileCodes.EMPTY) continue;
                var d = (r - row) * (r - row) + (k - col) * (k - col);
                if (d >= bestDistance) continue;
                bestDistance = d;
                best = (r, k);
            }
        return best;
    }

    private void show(bool visible, PlayController? c)
    {
        if (frame == null) return;
        if (!visible || c == null)
        {
            frame.positionCount = 0;
            return;
        }
        var centre = c.board.getLocationByIndex(row, col);
        var half = BoardLayout.itemWidth * c.scaleItemSize * 0.58f;
        var z = -50f;
        corners[0] = corners[4] = new Vector3(centre.X - half, centre.Y - half, z);
        corners[1] = new Vector3(centre.X - half, centre.Y + half, z);
        corners[2] = new Vector3(centre.X + half, centre.Y + half, z);
        corners[3] = new Vector3(centre.X + half, centre.Y - half, z);
        frame.SetPositions(corners);
    }

    /// <summary>The cursor's object, for a play screen.</summary>
    public static SceneObject Make()
    {
        var o = new SceneObject("BoardCursor");
        var line = o.AddComponent(new LineRenderer { width = 0.07f, startColor = Rgba.FromHex(0xFFF27A), endColor = Rgba.FromHex(0xFFF27A) });
        o.AddComponent(new BoardCursor { frame = line });
        return o;
    }
}
