using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Kit;

namespace Twinlink.Game.Play;

/// <summary>Keeps the board whole when the window changes shape after the deal: the tiles were
/// sized for the window as it was then, so a narrower one (a resize, leaving fullscreen) would cut
/// off the sides. The camera then shows more of the world, enough for the board and its margin,
/// and the board stays centred; at the shape it was dealt for, nothing changes.</summary>
public sealed class BoardInView : Behaviour
{
    /// <summary>Half the height the camera shows when nothing needs more room.</summary>
    public const float BaseSize = BoardLayout.worldHeight / 2f;

    protected override void OnFrame()
    {
        var c = Play.PlaySession.Of(world).controller;
        var size = BaseSize;
        if (c != null && Alive.Is(c) && c.SUM_COL > 0)
        {
            var step = BoardLayout.space2Item + BoardLayout.itemWidth * c.scaleItemSize;
            var halfWidth = step * (c.SUM_COL + 2) / 2f;
            var aspect = world.display.aspect;
            if (aspect > 0) size = MathF.Max(BaseSize, halfWidth / aspect);
        }
        world.camera.orthographicSize = size;
    }

    protected override void OnDestroy() { world.camera.orthographicSize = BaseSize; }
}
