using System.Numerics;

namespace Twinlink.Engine;

/// <summary>Draws a sprite in the world at its object's position, scaled and rotated with it.</summary>
public sealed class SpriteRenderer : Component
{
    private Sprite? spriteField;
    public Sprite? sprite { get => spriteField; set => Drawn(ref spriteField, value); }

    private Rgba colorField = Rgba.White;
    public Rgba color { get => colorField; set => Drawn(ref colorField, value); }

    private Vector2? sizeField;
    /// <summary>World size at scale 1; the sprite's own size when not set.</summary>
    public Vector2? size { get => sizeField; set => Drawn(ref sizeField, value); }

    private int sortingOrderField;
    /// <summary>Drawn before other sprites of the same depth when lower.</summary>
    public int sortingOrder { get => sortingOrderField; set => Drawn(ref sortingOrderField, value); }

    internal bool wasVisible;

    public Vector2 worldSize
    {
        get
        {
            var baseSize = size ?? sprite?.WorldSize ?? Vector2.Zero;
            var s = sceneObject.lossyScale;
            return new Vector2(baseSize.X * MathF.Abs(s.X), baseSize.Y * MathF.Abs(s.Y));
        }
    }
}
