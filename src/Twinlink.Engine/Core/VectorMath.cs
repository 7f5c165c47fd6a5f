using System.Numerics;

namespace Twinlink.Engine;

/// <summary>The few vector and rotation helpers the game's movers need.</summary>
public static class VectorMath
{
    /// <summary>Moves <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDistance"/>;
    /// lands exactly on it when it is that close.</summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        var delta = to - from;
        var distance = delta.Length();
        if (distance <= maxDistance || distance == 0f) return to;
        return from + delta / distance * maxDistance;
    }

    public static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxDistance)
    {
        var delta = to - from;
        var distance = delta.Length();
        if (distance <= maxDistance || distance == 0f) return to;
        return from + delta / distance * maxDistance;
    }

    /// <summary>Unit vector, or zero for the zero vector.</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        var l = v.Length();
        return l == 0f ? Vector3.Zero : v / l;
    }

    /// <summary>The shortest signed turn from one angle to another, degrees in (-180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>Rotation about the screen normal interpolated along the shorter arc (a spherical
    /// interpolation restricted to one axis), by a fraction clamped to 0..1.</summary>
    public static float SlerpAngle(float from, float to, float t) =>
        from + DeltaAngle(from, to) * Math.Clamp(t, 0f, 1f);
}
