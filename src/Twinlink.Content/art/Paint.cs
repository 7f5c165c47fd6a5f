using System.Numerics;
using System.Runtime.CompilerServices;
using Twinlink.Engine;

namespace Twinlink.Game.Content;

/// <summary>What a shape is filled with: one colour, or a linear or radial gradient of up to
/// three stops (at 0, <c>mid</c> and 1). Colours are kept premultiplied for blending.</summary>
public readonly struct Paint
{
    internal enum Kind : byte { Solid, Linear, Radial }

    internal readonly Kind kind;
    internal readonly float x0, y0, ux, uy, invRadius, mid;
    internal readonly Vector4 c0, c1, c2;

    private Paint(Kind kind, float x0, float y0, float ux, float uy, float radius, Rgba c0, Rgba c1, Rgba c2, float mid)
    {
        this.kind = kind;
        this.x0 = x0; this.y0 = y0; this.ux = ux; this.uy = uy;
        invRadius = 1f / radius;
        this.mid = Math.Clamp(mid, 0.001f, 0.999f);
        this.c0 = Premultiplied(c0);
        this.c1 = Premultiplied(c1);
        this.c2 = Premultiplied(c2);
    }

    private static Vector4 Premultiplied(Rgba c) => new(c.r * c.a, c.g * c.a, c.b * c.a, c.a);

    public static implicit operator Paint(Rgba c) => Solid(c);

    public static Paint Solid(Rgba c) => new(Kind.Solid, 0, 0, 0, 0, 1, c, c, c, 0.5f);

    /// <summary>From c0 at (x0, y0) to c1 at (x1, y1), constant across.</summary>
    public static Paint Linear(float x0, float y0, Rgba c0, float x1, float y1, Rgba c1) =>
        Linear(x0, y0, c0, c0.Lerp(c1, 0.5f), x1, y1, c1);

    /// <summary>Three stops: c0 at the start, cMid at <paramref name="mid"/>, c1 at the end.</summary>
    public static Paint Linear(float x0, float y0, Rgba c0, Rgba cMid, float x1, float y1, Rgba c1, float mid = 0.5f)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float inv = 1f / MathF.Max(dx * dx + dy * dy, 1e-6f);
        return new Paint(Kind.Linear, x0, y0, dx * inv, dy * inv, 1, c0, cMid, c1, mid);
    }

    /// <summary>Top to bottom between two rows.</summary>
    public static Paint Vertical(float top, Rgba cTop, float bottom, Rgba cBottom) => Linear(0, top, cTop, 0, bottom, cBottom);

    public static Paint Vertical(float top, Rgba cTop, Rgba cMid, float bottom, Rgba cBottom, float mid = 0.5f) =>
        Linear(0, top, cTop, cMid, 0, bottom, cBottom, mid);

    /// <summary>From c0 at the centre to c1 at the radius and beyond.</summary>
    public static Paint Radial(float cx, float cy, float radius, Rgba c0, Rgba c1) =>
        new(Kind.Radial, cx, cy, 0, 0, radius, c0, c0.Lerp(c1, 0.5f), c1, 0.5f);

    public static Paint Radial(float cx, float cy, float radius, Rgba c0, Rgba cMid, Rgba c1, float mid = 0.5f) =>
        new(Kind.Radial, cx, cy, 0, 0, radius, c0, cMid, c1, mid);

    /// <summary>True when the colour does not change along a row (flat or top-to-bottom).</summary>
    internal bool ConstantAlongRows => kind == Kind.Solid || (kind == Kind.Linear && ux == 0f);

    /// <summary>The premultiplied colour at a point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Vector4 At(float x, float y)
    {
        if (kind == Kind.Solid) return c0;
        float t;
        if (kind == Kind.Linear) t = (x - x0) * ux + (y - y0) * uy;
        else
        {
            float dx = x - x0, dy = y - y0;
            t = MathF.Sqrt(dx * dx + dy * dy) * invRadius;
        }
        t = Fast.Clamp01(t);
        return t < mid ? Vector4.Lerp(c0, c1, t / mid) : Vector4.Lerp(c1, c2, (t - mid) / (1f - mid));
    }
}
