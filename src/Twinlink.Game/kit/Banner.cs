/*
 * Builds the banner hidden and animates it each time it is switched on. The caller gets the label
 * to fill in and the Welcome component, whose endAnimationWel ends both the full and the
 * reduced-motion course.
 */
using System.Collections;
using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Game.Kit;

/// <summary>The level / wave banner: pops in, holds, shrinks away, then switches itself off.</summary>
public static class Banner
{
    public static (Welcome welcome, UILabel label) Build(SceneObject parent, GameAssets assets, Vector2 canvasCentre)
    {
        var o = UiKit.Node("welComePanel", parent, UiKit.TopLeft, canvasCentre, new Vector2(420, 130));
        UiKit.Image(o, assets.bannerPlate, blocks: false);
        var label = UiKit.Label(o, "txtLevelWel", "", 56, UiKit.Centre, Vector2.Zero, new Vector2(400, 100), Rgba.FromHex(0xFFF3C4));
        var welcome = o.AddComponent(new Welcome());
        var animator = o.AddComponent(new UIAnimator { playOnEnable = "SHOW" });
        animator.Define("SHOW", Show);
        // Switched off last, so that activating it later is what starts SHOW through playOnEnable.
        o.SetActive(false);
        return (welcome, label);
    }

    private static IEnumerator Show(SceneObject o)
    {
        // Reduced motion: it only appears, for a shorter while, and goes.
        if (PlayerAids.Of(o.world).reducedMotion)
        {
            // A showing cut off while shrinking would leave a small scale behind.
            o.localScale = Vector3.One;
            yield return Wait.Seconds(0.9);
            o.GetComponent<Welcome>()?.endAnimationWel();
            yield break;
        }
        // The pop is stepped by hand, passing on its waits, so the hold starts only once it has
        // ended.
        var pop = UiKit.Pop(o, 0.3);
        while (pop.MoveNext()) yield return pop.Current;
        yield return Wait.Seconds(1.1);
        var t = 0.0;
        while (t < 0.25)
        {
            // Falls evenly from 1: at t = 0.125 it is 0.5, and the loop ends before it could turn
            // negative.
            var s = 1f - (float)(t / 0.25);
            o.localScale = new Vector3(s, s, 1);
            yield return null;
            t += o.world!.clock.deltaTime;
        }
        o.localScale = Vector3.One;
        o.GetComponent<Welcome>()?.endAnimationWel();
    }
}
