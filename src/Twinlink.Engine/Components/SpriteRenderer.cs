using System.Numerics;

namespace Twinlink.Engine;

/// <summary>Draws a sprite in the world at its object's position, scaled and rotated with it.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite { get; set; }
    public Rgba color { get; set; } = Rgba.White;

    /// <summary>World size at scale 1; the sprite's own size when not set.</summary>
    public Vector2? size { get; set; }

    /// <summary>Drawn before other sprites of the same depth when lower.</summary>
    public int sortingOrder { get; set; }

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
