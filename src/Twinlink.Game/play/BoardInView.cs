using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Shell;
using Twinlink.Game.Shell.UI;

namespace Twinlink.Game.Play;

/// <summary>Keeps the board whole and as large as the window allows. In a window taller than wide
/// the tiles were sized for the window as it was at the deal, so a narrower one (a resize, leaving
/// fullscreen) would cut off the sides: the camera then shows more of the world, enough for the
/// board and its margin, and at the shape it was dealt for nothing changes. In a wider window the
/// camera frames the board and half its margin in the room right of the side bar, as tall as the
/// window: a desktop screen's height is what limits the board there.</summary>
public sealed class BoardInView : Behaviour
{
    /// <summary>Half the height the camera shows when nothing needs more room.</summary>
    public const float BaseSize = BoardLayout.worldHeight / 2f;

    /// <summary>Room kept free around the board in a wide window, in canvas units.</summary>
    public const float WidePad = 12;

    /// <summary>The largest step from tile to tile in a wide window, in pixels: a small board is
    /// not blown up past the size its pictures are drawn at.</summary>
    public const float MaxWideStep = 100;

    protected override void OnFrame()
    {
        var c = MenuController.currentController();
        var cam = world.camera;
        if (c == null || !Alive.Is(c) || c.SUM_COL <= 0 || world.display.aspect <= 0)
        {
            cam.orthographicSize = BaseSize;
            cam.position = default;
            return;
        }
        var step = BoardLayout.space2Item + BoardLayout.itemWidth * c.scaleItemSize;
        var boardWidth = step * (c.SUM_COL + 2);
        if (!TwoLayouts.isWide(world))
        {
            cam.orthographicSize = MathF.Max(BaseSize, boardWidth / 2f / world.display.aspect);
            cam.position = default;
            return;
        }
        // Half the margin ring is enough room for a line drawn round the board's edge.
        boardWidth = step * (c.SUM_COL + 1);
        var boardHeight = step * (c.SUM_ROW + 1);
        float w = world.display.screenWidth, h = world.display.screenHeight;
        var px = UICanvas.Scale((int)w, (int)h);
        var left = (PlayScreenKit.SideBarWidth + WidePad) * px;
        var pad = WidePad * px;
        var roomW = MathF.Max(1, w - left - pad);
        var roomH = MathF.Max(1, h - 2 * pad);
        var perUnit = MathF.Min(MathF.Min(roomW / boardWidth, roomH / boardHeight), MaxWideStep / step);
        cam.orthographicSize = h / (2f * perUnit);
        var centre = c.board.getLocationByIndex(0, 0) + (c.board.getLocationByIndex(c.SUM_ROW + 1, c.SUM_COL + 1) - c.board.getLocationByIndex(0, 0)) / 2;
        // The board's centre goes to the middle of the room; the camera sits where the window's middle then falls.
        cam.position = new System.Numerics.Vector2(centre.X - (left + roomW / 2 - w / 2) / perUnit, centre.Y);
    }

    protected override void OnDestroy()
    {
        world.camera.orthographicSize = BaseSize;
        world.camera.position = default;
    }
}
