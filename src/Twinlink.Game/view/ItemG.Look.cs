using System.Collections;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Shell;

namespace Twinlink.Game.View;

/// <summary>How a tile looks beyond its picture: the high-contrast pictures and frames, and the
/// short cues that say why a pair was not taken. None of it touches the rules or their timings.</summary>
public sealed partial class ItemG
{
    private const double shakeSeconds = 0.3;
    private const double flashSeconds = 0.35;

    /// <summary>Picks the usual or the high-contrast picture and frame.</summary>
    public void refreshLook()
    {
        var assets = world.Service<GameAssets>();
        if (assets == null) return;
        var strong = PlayerAids.Of(world).highContrast;
        if (myRender != null && pictureOf(assets, itemType, strong) is { } picture) myRender.sprite = picture;
        refreshFrame();
    }

    /// <summary>The frame wears the hint's colours while it blinks for the hint, the selection's otherwise.</summary>
    private void refreshFrame()
    {
        var assets = world.Service<GameAssets>();
        if (assets == null || sellectedBG?.GetComponent<SpriteRenderer>() is not { } frame) return;
        var strong = PlayerAids.Of(world).highContrast;
        frame.sprite = isSuggested && !isSellected
            ? strong ? assets.hintHighlightStrong : assets.hintHighlight
            : strong ? assets.selectionHighlightStrong : assets.selectionHighlight;
    }

    private static Sprite? pictureOf(GameAssets a, int code, bool strong)
    {
        var p = a.spriteItem.Length;
        if (code >= 0 && code < p) return strong && code < a.spriteItemStrong.Length ? a.spriteItemStrong[code] : a.spriteItem[code];
        if (code == TileCodes.rocket(p)) return strong ? a.SpriteRocketStrong : a.SpriteRocket;
        if (code == TileCodes.bonusFind(p)) return strong ? a.SpriteFindStrong : a.SpriteFind;
        if (code == TileCodes.bonusTime(p)) return strong ? a.SpriteTimeStrong : a.SpriteTime;
        return null;
    }

    /// <summary>Every tile on the screen takes the current look.</summary>
    public static void refreshAll(World world)
    {
        foreach (var tile in world.FindAll<ItemG>()) tile.refreshLook();
    }

    /// <summary>Different pictures: a small shake, none with reduced motion.</summary>
    public void shake()
    {
        if (PlayerAids.Of(world).reducedMotion) return;
        StartRoutine(shaking());
    }

    /// <summary>Same pictures that no path joins: one flash.</summary>
    public void flash() { StartRoutine(flashing()); }

    private IEnumerator shaking()
    {
        // A turn about the tile's centre, so where the tile sits is never touched.
        var t = 0.0;
        while (t < shakeSeconds)
        {
            var decay = 1f - (float)(t / shakeSeconds);
            sceneObject.localRotation = MathF.Sin((float)t * 55f) * 9f * decay;
            yield return null;
            t += world.clock.deltaTime;
        }
        sceneObject.localRotation = 0;
    }

    private IEnumerator flashing()
    {
        if (myRender == null) yield break;
        var t = 0.0;
        while (t < flashSeconds)
        {
            // Down to a warm red and back, once.
            var k = MathF.Sin((float)(t / flashSeconds) * MathF.PI);
            myRender.color = new Rgba(1f, 1f - 0.55f * k, 1f - 0.6f * k, 1f);
            yield return null;
            t += world.clock.deltaTime;
        }
        myRender.color = Rgba.White;
    }
}
