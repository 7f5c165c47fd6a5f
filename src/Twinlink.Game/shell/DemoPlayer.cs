using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Game.View;

namespace Twinlink.Game.Shell;

/// <summary>Plays either mode by itself at a person's pace, through the same pointer path a
/// player's mouse takes: it taps the first joinable pair of the pair scan, goes on from the
/// level-end panel, retries while lives last and starts over without them (survival: plays again). It buys nothing and
/// uses no hint.</summary>
public sealed class DemoPlayer : Behaviour
{
    /// <summary>Seconds between two taps, about a person's pace.</summary>
    public double pace = 0.35;

    private Vector2 target;
    private int holdFrames;
    private double nextTapAt;
    private ItemG? pendingSecond;

    protected override void OnCreate()
    {
        world.pointerDriver = Drive;
    }

    protected override void OnDestroy()
    {
        if (world.pointerDriver == Drive) world.pointerDriver = null;
    }

    private PointerSample Drive()
    {
        if (holdFrames > 0)
        {
            holdFrames--;
            return new PointerSample(target, true);
        }
        if (world.clock.time >= nextTapAt && Decide() is { } next)
        {
            target = next;
            holdFrames = 1; // held over two frames, released on the third
            nextTapAt = world.clock.time + pace;
            return new PointerSample(target, true);
        }
        return new PointerSample(target, false);
    }

    /// <summary>Where to tap now, or nothing.</summary>
    private Vector2? Decide()
    {
        var c = MenuController.currentController();
        if (c == null || !Alive.Is(c)) return null;
        switch (c.curentStateGame)
        {
            case PlayController.STATE_GAME.GAME_PLAYING:
                return NextTile(c);
            case PlayController.STATE_GAME.GAME_LVUP when c is GameController { levelUpView.isFinished: true }:
                return Button("next");
            case PlayController.STATE_GAME.GAME_OVER when c is GameController normal:
                return normal.bgGameOver is { activeSelf: true } ? Button("retry") : Button("cancelVideo");
            case PlayController.STATE_GAME.GAME_OVER:
                return Button("restart");
            default:
                return null;
        }
    }

    private Vector2? NextTile(PlayController c)
    {
        if (pendingSecond != null && Alive.Is(pendingSecond) && Alive.Is(c.firstItem))
        {
            var second = pendingSecond;
            pendingSecond = null;
            return Pixel(second);
        }
        pendingSecond = null;
        if (c.board.firstJoinablePair() is not var (a, b)) return null;
        var first = c.matrixItemObject[a.x, a.y] as ItemG;
        var partner = c.matrixItemObject[b.x, b.y] as ItemG;
        if (first == null || partner == null) return null;
        if (Alive.Is(c.firstItem) && c.firstItem != first)
        {
            // A stray selection: the first tap of the pair replaces it.
        }
        pendingSecond = partner;
        return Pixel(first);
    }

    private Vector2 Pixel(ItemG tile)
    {
        var p = tile.sceneObject.position;
        return world.camera.WorldToScreen(new Vector2(p.X, p.Y));
    }

    private Vector2? Button(string name)
    {
        foreach (var o in world.allObjects)
        {
            if (o.name != name || !o.activeInHierarchy || o.isDestroyed) continue;
            var rect = o.GetComponent<UIRect>();
            if (rect == null) continue;
            return rect.canvasRect.centre * UICanvas.Scale(world.display.screenWidth, world.display.screenHeight);
        }
        return null;
    }
}
