using System.Numerics;
using Raylib_cs;
using Twinlink.Engine;

namespace Twinlink.Desktop.Rendering;

/// <summary>The UI canvas, scaled to the window, in the world's UI drawing order: images, sliders and
/// labels. A held button and everything on it is drawn a little darker and smaller.</summary>
public sealed class UiPass
{
    /// <summary>Tint and size of a held button.</summary>
    public static readonly Rgba HeldTint = new(0.8f, 0.8f, 0.8f, 1f);
    public const float HeldScale = 0.95f;

    private readonly TextureCache textures;
    private readonly GameFont font;
    // The frame being drawn into, for the duration of Draw.
    private DrawList list = null!;

    public UiPass(TextureCache textures, GameFont font)
    {
        this.textures = textures;
        this.font = font;
    }

    public void Draw(World world, DrawList into)
    {
        list = into;
        var scale = UICanvas.Scale(world.display.screenWidth, world.display.screenHeight);
        // Asked first: finding the focus walks the draw order, whose list the loop below reads.
        var focused = world.focus.focused?.sceneObject;
        foreach (var o in world.UIDrawOrder())
        {
            var rect = o.GetComponent<UIRect>();
            if (rect == null) continue;
            var r = ToPixels(rect.canvasRect, scale);
            var tint = Rgba.White;
            if (HeldButtonOver(o) is { } held)
            {
                var c = ToPixels(held.canvasRect, scale).centre;
                r = r.ScaledAbout(c, HeldScale, HeldScale);
                tint = HeldTint;
            }
            var shrink = tint == Rgba.White ? 1f : HeldScale;
            foreach (var component in o.Components)
            {
                if (!component.enabled) continue;
                switch (component)
                {
                    case UIImage image:
                        DrawImage(image, r, tint);
                        break;
                    case UISlider slider:
                        DrawSlider(slider, r, scale * shrink, tint);
                        break;
                    case UILabel label:
                        DrawLabel(label, r, scale * shrink, tint);
                        break;
                }
            }
            // Right after its button, so what lies in front of the button (a panel, a message) covers the ring too.
            if (o == focused) DrawFocusRing(rect, scale);
        }
    }

    /// <summary>The keyboard's focus: a bright rounded ring just outside the focused button, with a
    /// dark edge so it reads on light cards and dark bars alike.</summary>
    private void DrawFocusRing(UIRect rect, float scale)
    {
        var r = ToPixels(rect.canvasRect, scale);
        var thick = MathF.Max(2, 4 * scale);
        Rectangle Around(float pad) => new(r.x - pad, r.y - pad, r.w + 2 * pad, r.h + 2 * pad);
        list.Ring(Around(4 * scale + thick), 0.3f, thick, new Color(40, 20, 70, 235));
        list.Ring(Around(4 * scale), 0.3f, thick, new Color(255, 214, 60, 255));
    }

    private static RectF ToPixels(RectF r, float scale) => new(r.x * scale, r.y * scale, r.w * scale, r.h * scale);

    /// <summary>The rectangle of a held button that is this object or one it sits on.</summary>
    private static UIRect? HeldButtonOver(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<UIButton>() is { isHeld: true } && p.GetComponent<UIRect>() is { } rect) return rect;
        return null;
    }

    private void DrawImage(UIImage image, RectF r, Rgba tint)
    {
        var colour = image.color.Times(tint);
        if (colour.a <= 0f || image.fillAmount <= 0f) return;
        var fill = Math.Clamp(image.fillAmount, 0f, 1f);
        if (image.sprite == null)
        {
            list.Rectangle(new Rectangle(r.x, r.y, r.w * fill, r.h), colour.ToRaylib());
            return;
        }
        var tex = textures.Get(image.sprite);
        if (image.preserveAspect) r = Fit(r, tex.Width, tex.Height);
        DrawCropped(tex, r, fill, colour);
    }

    private void DrawSlider(UISlider slider, RectF r, float scale, Rgba tint)
    {
        if (slider.background != null)
            DrawCropped(textures.Get(slider.background), r, 1f, tint);
        var v = slider.normalizedValue;
        if (v <= 0f) return;
        var inset = slider.fillInset * scale;
        var inner = new RectF(r.x + inset.X, r.y + inset.Y, r.w - 2 * inset.X, r.h - 2 * inset.Y);
        if (inner.w <= 0 || inner.h <= 0) return;
        var colour = slider.fillColor.Times(tint);
        if (slider.fillSprite == null)
            list.Rectangle(new Rectangle(inner.x, inner.y, inner.w * v, inner.h), colour.ToRaylib());
        else
            DrawCropped(textures.Get(slider.fillSprite), inner, v, colour);
    }

    /// <summary>The left share <paramref name="fill"/> of the picture into the left share of the rectangle.</summary>
    private void DrawCropped(Texture2D tex, RectF r, float fill, Rgba colour)
    {
        var src = new Rectangle(0, 0, tex.Width * fill, tex.Height);
        var dst = new Rectangle(r.x, r.y, r.w * fill, r.h);
        list.Texture(tex, src, dst, Vector2.Zero, 0f, colour.ToRaylib());
    }

    /// <summary>The largest rectangle of the picture's shape that fits, centred.</summary>
    public static RectF Fit(RectF r, int width, int height)
    {
        var s = Math.Min(r.w / width, r.h / height);
        var w = width * s;
        var h = height * s;
        return new RectF(r.x + (r.w - w) / 2, r.y + (r.h - h) / 2, w, h);
    }

    private void DrawLabel(UILabel label, RectF r, float scale, Rgba tint)
    {
        if (string.IsNullOrEmpty(label.text)) return;
        var colour = label.color.Times(tint);
        if (colour.a <= 0f) return;
        var size = Math.Max(1f, label.fontSize * scale);
        var spacing = font.Spacing(size);
        var lines = label.text.Split('\n');
        var top = r.y + (r.h - size * lines.Length) / 2f;
        var shadowOffset = Math.Max(1f, size * 0.05f);
        var shadow = new Rgba(0, 0, 0, 0.45f * colour.a).ToRaylib();
        for (var i = 0; i < lines.Length; i++)
        {
            var text = lines[i];
            var width = Raylib.MeasureTextEx(font.font, text, size, spacing).X;
            var x = label.align switch
            {
                TextAlign.Left => r.x,
                TextAlign.Right => r.x + r.w - width,
                _ => r.x + (r.w - width) / 2f,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(top + i * size));
            if (label.shadow)
                list.Text(font.font, text, at + new Vector2(shadowOffset, shadowOffset), size, spacing, width, shadow);
            list.Text(font.font, text, at, size, spacing, width, colour.ToRaylib());
        }
    }
}
