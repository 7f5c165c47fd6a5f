using System.Numerics;

namespace Twinlink.Engine;

/// <summary>A rectangle on the UI canvas (y down, canvas units), placed inside its parent's rectangle
/// or the whole canvas. The canvas has a reference size and is scaled to fit the window.</summary>
public sealed class UIRect : Component
{
    private Vector2 anchorField = new(0.5f, 0.5f);
    /// <summary>Point of the parent rectangle the element hangs from, 0..1 each way ((0,0) top left).</summary>
    public Vector2 anchor { get => anchorField; set => Drawn(ref anchorField, value); }

    private Vector2 pivotField = new(0.5f, 0.5f);
    /// <summary>Point of the element placed on the anchor, 0..1 each way.</summary>
    public Vector2 pivot { get => pivotField; set => Drawn(ref pivotField, value); }

    private Vector2 offsetField;
    /// <summary>Offset from the anchor in canvas units.</summary>
    public Vector2 offset { get => offsetField; set => Drawn(ref offsetField, value); }

    private Vector2 sizeField = new(100, 100);
    /// <summary>Size in canvas units; ignored when <see cref="stretch"/>.</summary>
    public Vector2 size { get => sizeField; set => Drawn(ref sizeField, value); }

    private bool stretchField;
    /// <summary>Fills the parent rectangle, inset by <see cref="offset"/> on every side.</summary>
    public bool stretch { get => stretchField; set => Drawn(ref stretchField, value); }

    private bool fillHeightField;
    /// <summary>Takes the parent's full height (inset by offset.Y) and its own width, placed by anchor and pivot across.</summary>
    public bool fillHeight { get => fillHeightField; set => Drawn(ref fillHeightField, value); }

    /// <summary>The element's rectangle on the canvas: x, y top left, then width and height, scale applied.</summary>
    public RectF canvasRect
    {
        get
        {
            var parentRect = ParentRect();
            var s = sceneObject.localScale;
            if (stretch)
            {
                var r = new RectF(parentRect.x + offset.X, parentRect.y + offset.Y,
                    parentRect.w - 2 * offset.X, parentRect.h - 2 * offset.Y);
                return r.ScaledAbout(new Vector2(r.x + r.w / 2, r.y + r.h / 2), s.X, s.Y);
            }
            if (fillHeight)
            {
                var fw = size.X * s.X;
                var fx = parentRect.x + parentRect.w * anchor.X + offset.X - fw * pivot.X;
                return new RectF(fx, parentRect.y + offset.Y, fw, parentRect.h - 2 * offset.Y);
            }
            var anchorPoint = new Vector2(parentRect.x + parentRect.w * anchor.X, parentRect.y + parentRect.h * anchor.Y) + offset;
            var w = size.X * s.X;
            var h = size.Y * s.Y;
            return new RectF(anchorPoint.X - w * pivot.X, anchorPoint.Y - h * pivot.Y, w, h);
        }
    }

    private RectF ParentRect()
    {
        for (var p = sceneObject.Parent; p != null; p = p.Parent)
        {
            var rect = p.GetComponent<UIRect>();
            if (rect != null) return rect.canvasRect;
        }
        var c = sceneObject.world?.canvasSize ?? UICanvas.referenceSize;
        return new RectF(0, 0, c.X, c.Y);
    }
}

public readonly record struct RectF(float x, float y, float w, float h)
{
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h;
    public Vector2 centre => new(x + w / 2, y + h / 2);

    public RectF ScaledAbout(Vector2 c, float sx, float sy) =>
        new(c.X + (x - c.X) * sx, c.Y + (y - c.Y) * sy, w * sx, h * sy);
}

/// <summary>The UI canvas: a portrait reference size scaled to the window, keeping its aspect by growing the short side.</summary>
public static class UICanvas
{
    public static readonly Vector2 referenceSize = new(540, 960);

    /// <summary>Screen pixels per canvas unit.</summary>
    public static float Scale(int screenWidth, int screenHeight) =>
        Math.Max(0.01f, Math.Min(screenWidth / referenceSize.X, screenHeight / referenceSize.Y));

    /// <summary>Canvas size in canvas units for a window: the reference size, widened or heightened to the window's shape.</summary>
    public static Vector2 Size(int screenWidth, int screenHeight)
    {
        var s = Scale(screenWidth, screenHeight);
        return new Vector2(screenWidth / s, screenHeight / s);
    }
}
