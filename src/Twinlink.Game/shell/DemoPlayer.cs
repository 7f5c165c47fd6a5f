using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Game.View;

namespace Twinlink.Game.Shell;

/// <summary>Plays either mode by itself at a person's pace, through the same pointer path a
/// player's mouse takes: it taps the first joinable pair of the pair scan, goes on from the
/// level-end panel, retries while lives last, without them watches a video for a life and, the
/// next time, starts over (survival: plays again). It buys nothing and uses no hint.</summary>
public sealed class DemoPlayer : Behaviour
{
    /// <summary>Seconds between two taps, about a person's pace.</summary>
    public double pace = 0.35;

    private Vector2 target;
    private int holdFrames;
    private double nextTapAt;
    private ItemG? pendingSecond;

    /// <summary>Least game time between the first taps of two pairs (from the boot options' pace).</summary>
    private double pairInterval;
    private double nextPairAt;

    // The video offer: asked for on this offer, and whether the last retry's life came from one.
    private bool videoAsked;
    private double videoAskedAt;
    private bool lastLifeFromVideo;

    protected override void OnCreate()
    {
        world.pointerDriver = Drive;
        if (world.Service<BootOptions>() is { demoPace: > 0 } options) pairInterval = 1.0 / options.demoPace;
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
                // A finished daily is practised again.
                return Button("practice") ?? GameOverChoice(normal);
            case PlayController.STATE_GAME.GAME_OVER:
                return Button("restart");
            default:
                return null;
        }
    }

    private Vector2? GameOverChoice(GameController c)
    {
        if (c.panelStartOver is { activeSelf: true }) return Button("startOverOk");
        if (c.bgGameOver is { activeSelf: true })
        {
            lastLifeFromVideo = videoAsked;
            videoAsked = false;
            return Button("retry");
        }
        if (!videoAsked && !lastLifeFromVideo && c.rewardedAd?.IsLoaded() == true)
        {
            videoAsked = true;
            videoAskedAt = world.clock.time;
            return Button("watch");
        }
        // A video asked for gets its time to pay out; game time stands still while it plays.
        if (videoAsked && world.clock.time < videoAskedAt + 3) return null;
        videoAsked = false;
        lastLifeFromVideo = false;
        return Button("cancelVideo");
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
        if (world.clock.time < nextPairAt) return null;
        if (c.board.firstJoinablePair() is not var (a, b)) return null;
        var first = c.matrixItemObject[a.x, a.y] as ItemG;
        var partner = c.matrixItemObject[b.x, b.y] as ItemG;
        if (first == null || partner == null) return null;
        if (Alive.Is(c.firstItem) && c.firstItem != first)
        {
            // A stray selection: the first tap of the pair replaces it.
        }
        pendingSecond = partner;
        nextPairAt = world.clock.time + pairInterval;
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
