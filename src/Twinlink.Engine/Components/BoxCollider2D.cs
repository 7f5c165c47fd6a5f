/*
 * Derives a world-space box from the object's current position and scale on every read, ignoring
 * rotation, and tests points against it.
 */
using System.Numerics;

namespace Twinlink.Engine;

/// <summary>An axis-aligned box that takes world presses; <see cref="Component.enabled"/> false switches it off.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 size { get; set; } = Vector2.One;
    public Vector2 offset { get; set; }

    public Vector2 worldCentre
    {
        get
        {
            var p = sceneObject.position;
            var s = sceneObject.lossyScale;
            // The signed scale mirrors the offset: 1 at scale -2 lands 2 to the left.
            return new Vector2(p.X + offset.X * s.X, p.Y + offset.Y * s.Y);
        }
    }

    public Vector2 worldSize
    {
        get
        {
            var s = sceneObject.lossyScale;
            // Without Abs, a mirrored object's negative extent would make Contains reject every
            // point.
            return new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y));
        }
    }

    public bool Contains(Vector2 worldPoint)
    {
        var c = worldCentre;
        var h = worldSize / 2f;
        return MathF.Abs(worldPoint.X - c.X) <= h.X && MathF.Abs(worldPoint.Y - c.Y) <= h.Y;
    }
}
