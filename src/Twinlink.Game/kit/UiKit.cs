using System.Collections;
using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Game.Kit;

/// <summary>Small builders for the UI trees of the screens. Trees are built outside the world and
/// added in one go, so every behaviour sees its whole object when it is created.</summary>
public static class UiKit
{
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 BottomRight = new(1, 1);

    /// <summary>A UI node hanging from <paramref name="anchor"/> of its parent, centred there plus an offset.</summary>
    public static SceneObject Node(string name, SceneObject? parent, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name);
        o.AddComponent(new UIRect { anchor = anchor, offset = offset, size = size, pivot = pivot ?? new Vector2(0.5f, 0.5f) });
        if (parent != null) Attach(o, parent);
        return o;
    }

    /// <summary>A node filling its parent (or the canvas), inset by <paramref name="inset"/>.</summary>
    public static SceneObject Fill(string name, SceneObject? parent, float inset = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent(new UIRect { stretch = true, offset = new Vector2(inset, inset) });
        if (parent != null) Attach(o, parent);
        return o;
    }

    /// <summary>A column as wide as the reference canvas, centred, as tall as the window: screens lay
    /// their bars out in it so a wide or tall window keeps them together and at the edges.</summary>
    public static SceneObject Column(string name, SceneObject parent)
    {
        var o = new SceneObject(name);
        o.AddComponent(new UIRect { fillHeight = true, anchor = Top, pivot = new Vector2(0.5f, 0), size = UICanvas.referenceSize });
        Attach(o, parent);
        return o;
    }

    private static void Attach(SceneObject child, SceneObject parent)
    {
        if (parent.world != null) parent.world.Add(child, parent);
        else child.SetParent(parent, keepWorldPosition: false);
    }

    public static UIImage Image(SceneObject o, Sprite? sprite, Rgba? color = null, bool blocks = true)
    {
        return o.AddComponent(new UIImage { sprite = sprite, color = color ?? Rgba.White, raycastTarget = blocks });
    }

    public static UILabel Label(SceneObject? parent, string name, string text, float fontSize, Vector2 anchor, Vector2 offset, Vector2 size,
        Rgba? color = null, TextAlign align = TextAlign.Center)
    {
        var o = Node(name, parent, anchor, offset, size);
        return o.AddComponent(new UILabel { text = text, fontSize = fontSize, color = color ?? Rgba.White, align = align });
    }

    /// <summary>Text colour on the light panel cards.</summary>
    public static readonly Rgba Ink = Rgba.FromHex(0x4B3B78);

    /// <summary>Dark text for a light card: no shadow, which would only blur it there.</summary>
    public static UILabel CardLabel(SceneObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 offset, Vector2 size,
        Rgba? color = null, TextAlign align = TextAlign.Center)
    {
        var label = Label(parent, name, text, fontSize, anchor, offset, size, color ?? Ink, align);
        label.shadow = false;
        return label;
    }

    /// <summary>A sprite button with an optional caption.</summary>
    public static UIButton Button(SceneObject? parent, string name, Sprite? sprite, string? caption, Action onClick,
        Vector2 anchor, Vector2 offset, Vector2 size, float fontSize = 34)
    {
        var o = Node(name, parent, anchor, offset, size);
        Image(o, sprite);
        var button = o.AddComponent(new UIButton { onClick = onClick });
        if (caption != null) Label(o, "caption", caption, fontSize, Centre, new Vector2(0, -2), size);
        return button;
    }

    /// <summary>A full-screen dimmer with a card in the middle; hidden until shown.</summary>
    public static (SceneObject panel, SceneObject card) Panel(SceneObject? parent, string name, Sprite? cardSprite, Vector2 cardSize, Rgba dim)
    {
        var panel = Fill(name, parent);
        Image(panel, null, dim);
        var card = Node("card", panel, Centre, Vector2.Zero, cardSize);
        Image(card, cardSprite);
        panel.SetActive(false);
        return (panel, card);
    }

    /// <summary>A pop: the object grows from small to a little over size and settles.</summary>
    public static IEnumerator Pop(SceneObject o, double seconds = 0.25)
    {
        var t = 0.0;
        while (t < seconds)
        {
            var k = (float)(t / seconds);
            var s = k < 0.7f ? 0.4f + 0.7f * (k / 0.7f) : 1.1f - 0.1f * ((k - 0.7f) / 0.3f);
            o.localScale = new Vector3(s, s, 1);
            yield return null;
            t += o.world!.clock.deltaTime;
        }
        o.localScale = Vector3.One;
    }

    /// <summary>A short side-to-side shake of a UI node.</summary>
    public static IEnumerator Shake(SceneObject o, double seconds = 0.4, float amplitude = 12)
    {
        var rect = o.GetComponent<UIRect>();
        if (rect == null || PlayerAids.Of(o.world).reducedMotion) yield break;
        var home = rect.offset;
        var t = 0.0;
        while (t < seconds)
        {
            var decay = 1f - (float)(t / seconds);
            rect.offset = home + new Vector2(MathF.Sin((float)t * 60f) * amplitude * decay, 0);
            yield return null;
            t += o.world!.clock.deltaTime;
        }
        rect.offset = home;
    }
}
