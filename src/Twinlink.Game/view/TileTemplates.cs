/*
 * Builds the scene objects for tiles and rockets in code, and keeps a background sprite as large
 * as the camera's view. Tile assembles the parts that ItemG drives later: the frame goes into
 * sellectedBG and the three bursts into the brokenEff fields, each burst made by Effect as a child
 * object. FitToCamera stands apart from the templates and resizes its own sprite on creation and
 * on each frame.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Shell;

namespace Twinlink.Game.View;

/// <summary>The templates tiles and rockets are copied from.</summary>
public static class TileTemplates
{
    /// <summary>A tile: its picture, a press box, the hidden frame (selection and hint) and three break effects.</summary>
    public static SceneObject Tile(string name, Sprite? picture, GameAssets assets)
    {
        var size = new Vector2(BoardLayout.itemWidth, BoardLayout.itemHeigh);
        var tile = new SceneObject(name);
        tile.AddComponent(new SpriteRenderer { sprite = picture, size = size });
        tile.AddComponent(new BoxCollider2D { size = size });
        var item = tile.AddComponent(new ItemG());

        var highlight = new SceneObject("sellectedBG") { localPosition = new Vector3(0, 0, -0.2f) };
        // At 1.12 times the tile's size the frame reaches 6% of the tile's width and height past
        // each edge, so a rim shows around the picture.
        highlight.AddComponent(new SpriteRenderer { sprite = assets.selectionHighlight, size = size * 1.12f, sortingOrder = 1 });
        highlight.SetActive(false);
        // With keepWorldPosition false, the offset set above counts as relative to the tile, so
        // the frame follows wherever the tile is put.
        highlight.SetParent(tile, keepWorldPosition: false);
        item.sellectedBG = highlight;

        item.brokenEff = Effect(tile, "brokenEff", assets, burst: 24, speed: (2f, 4.5f), life: (0.3f, 0.6f), size: 0.17f, gravity: 0f);
        item.brokenEff2 = Effect(tile, "brokenEff2", assets, burst: 32, speed: (0.8f, 2.4f), life: (0.4f, 0.8f), size: 0.12f, gravity: 1.5f);
        item.brokenEff3 = Effect(tile, "brokenEff3", assets, burst: 14, speed: (1.5f, 3.2f), life: (0.5f, 0.9f), size: 0.24f, gravity: -7f);
        return tile;
    }

    /// <summary>
    /// Each effect gets an object of its own because effect_broken detaches and destroys the whole
    /// object it sits on; on the tile itself that would take the tile along.
    /// </summary>
    private static effect_broken Effect(SceneObject tile, string name, GameAssets assets, int burst, (float lo, float hi) speed,
        (float lo, float hi) life, float size, float gravity)
    {
        var o = new SceneObject(name) { localPosition = new Vector3(0, 0, -0.5f) };
        o.AddComponent(new ParticleEmitter
        {
            sprite = assets.particleDot,
            burstCount = burst,
            minSpeed = speed.lo,
            maxSpeed = speed.hi,
            minLifetime = life.lo,
            maxLifetime = life.hi,
            startSize = size,
            gravity = new Vector2(0, gravity),
        });
        // The emitter is added first because effect_broken looks it up once, in OnCreate, and
        // would have nothing to play without it.
        var effect = o.AddComponent(new effect_broken());
        o.SetParent(tile, keepWorldPosition: false);
        return effect;
    }

    /// <summary>A homing rocket, nose up.</summary>
    public static SceneObject Rocket(GameAssets assets)
    {
        var rocket = new SceneObject("rocket");
        rocket.AddComponent(new SpriteRenderer { sprite = assets.rocketFlying, size = new Vector2(0.32f, 0.56f), sortingOrder = 5 });
        rocket.AddComponent(new ChasingRocket());
        return rocket;
    }
}

/// <summary>Keeps a world sprite covering the whole camera view, far behind the board.</summary>
public sealed class FitToCamera : Behaviour
{
    protected override void OnFrame() { fit(); }

    protected override void OnCreate() { fit(); }

    private void fit()
    {
        var sr = sceneObject.GetComponent<SpriteRenderer>();
        if (sr == null) return;
        var cam = world.camera;
        // Both camera values are half extents, so they are doubled: a halfWidth of 5 and an
        // orthographicSize of 3 give a sprite of 10 by 6.
        sr.size = new Vector2(cam.halfWidth * 2f, cam.orthographicSize * 2f);
        // Only X and Y follow the camera; the sprite keeps its own Z and with it its depth behind
        // the board.
        sceneObject.position = new Vector3(cam.position, sceneObject.position.Z);
    }
}
