/*
 * Describes 2D artwork as a tree of distance fields, with primitives at the leaves and unions,
 * cuts, offsets and turns above them. The factories and operators on Shape build the tree; a
 * caller then asks the root for a Row of samples, and combining nodes pass the run to their
 * children and merge the answers in place. Boxes are worked out alongside, so Bake samples only
 * the part of the canvas near the shape. BakedShape keeps the samples in a grid and is itself a
 * Shape, so later passes can grow or combine it without walking the tree again.
 */
using System.Runtime.CompilerServices;

namespace Twinlink.Game.Content;

/// <summary>An axis-aligned box in pixel coordinates (x right, y down).</summary>
public readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public Box Inflate(float m) => new(X0 - m, Y0 - m, X1 + m, Y1 + m);
    public Box Union(Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    /// <summary>
    /// Boxes that do not overlap give an inverted result: 0..10 with 20..30 yields X0 = 20 and X1 =
    /// 10.
    /// </summary>
    public Box Intersect(Box o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
}

/// <summary>
/// A 2D shape given by its signed distance in pixels: negative inside, positive outside.
/// Everything the art draws is built from these, so edges anti-alias for free and outlines,
/// glows and shadows are just other thresholds of the same field.
/// Shapes answer a whole run of points at once (<see cref="Row"/>): one virtual call per run
/// keeps the per-pixel work in tight loops, which is what makes painting at start-up cheap.
/// </summary>
public abstract class Shape
{
    /// <summary>Distances at <c>d.Length</c> points from (x, y), stepping by (sx, sy).</summary>
    public abstract void Row(float x, float y, float sx, float sy, Span<float> d);

    /// <summary>A box that holds every point with a negative distance.</summary>
    public abstract Box Bounds { get; }

    /// <summary>
    /// Runs a whole Row for one point, so the step is irrelevant and passed as 0. For many points
    /// call Row directly.
    /// </summary>
    public float Distance(float x, float y)
    {
        Span<float> d = stackalloc float[1];
        Row(x, y, 0, 0, d);
        return d[0];
    }

    /// <summary>
    /// Subtracting r from the distance moves the outline outwards by r; a negative r moves it
    /// inwards. It is virtual so that shapes which already carry an offset can add to it instead of
    /// nesting another layer.
    /// </summary>
    public virtual Shape Grow(float r) => new OffsetShape(this, r);
    public Shape Shrink(float r) => Grow(-r);

    /// <summary>A band of the given width centred on the outline.</summary>
    public Shape Outline(float width) => new OnionShape(this, width * 0.5f);

    public Shape Move(float dx, float dy) => new TransformedShape(this, 0, 1, dx, dy, 0, 0);

    /// <summary>Turns the shape by degrees (clockwise on screen) about (cx, cy).</summary>
    public Shape Rotate(float degrees, float cx = 0, float cy = 0) => new TransformedShape(this, degrees, 1, 0, 0, cx, cy);

    /// <summary>Scales the shape about (cx, cy).</summary>
    public Shape Scale(float s, float cx = 0, float cy = 0) => new TransformedShape(this, 0, s, 0, 0, cx, cy);

    /// <summary>
    /// The rounding width k is not read for Subtract and Intersect, so 0 does no harm here; Blend
    /// divides by it and needs a value above 0.
    /// </summary>
    public Shape Minus(Shape other) => new CombinedShape(this, other, CombinedShape.Op.Subtract, 0);
    public Shape And(Shape other) => new CombinedShape(this, other, CombinedShape.Op.Intersect, 0);

    /// <summary>A union whose seam is rounded over about <paramref name="k"/> pixels.</summary>
    public Shape Blend(Shape other, float k) => new CombinedShape(this, other, CombinedShape.Op.Smooth, k);

    public static Shape operator |(Shape a, Shape b) => new UnionShape([a, b]);
    public static Shape operator -(Shape a, Shape b) => a.Minus(b);
    public static Shape operator &(Shape a, Shape b) => a.And(b);

    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(cx, cy, rx, ry);
    public static Shape Rect(float x, float y, float w, float h, float radius = 0) => new RoundRectShape(x, y, w, h, radius);
    public static Shape Line(float x0, float y0, float x1, float y1, float thickness) => new CapsuleShape(x0, y0, x1, y1, thickness * 0.5f);
    public static Shape Polygon(params float[] xy) => new PolygonShape(xy);
    /// <summary>
    /// r is the radius of the band's middle, not its outer edge: r 12 with width 4.5 covers radii
    /// 9.75 to 14.25.
    /// </summary>
    public static Shape Ring(float cx, float cy, float r, float width) => new OnionShape(new CircleShape(cx, cy, r), width * 0.5f);
    public static Shape Union(params Shape[] parts) => new UnionShape(parts);

    /// <summary>A regular polygon with a corner straight up (plus the given turn in degrees).</summary>
    public static Shape Regular(float cx, float cy, float r, int sides, float degrees = 0)
    {
        var xy = new float[sides * 2];
        for (int i = 0; i < sides; i++)
        {
            // Since y points down, -90 degrees is straight up and growing angles run clockwise.
            // Four sides give up, right, down, left.
            float a = (degrees + 360f * i / sides - 90f) * MathF.PI / 180f;
            xy[2 * i] = cx + r * MathF.Cos(a);
            xy[2 * i + 1] = cy + r * MathF.Sin(a);
        }
        return new PolygonShape(xy);
    }

    /// <summary>A star with the given number of points, the first one straight up.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5, float degrees = 0)
    {
        // Each point takes an outer and an inner corner of two coordinates: 5 points make 10
        // corners and 20 floats.
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float r = (i & 1) == 0 ? outer : inner;
            // Corners are half a point apart, hence 180 and not 360: with 5 points they step by 36
            // degrees, and even ones lie on the outer radius.
            float a = (degrees + 180f * i / points - 90f) * MathF.PI / 180f;
            xy[2 * i] = cx + r * MathF.Cos(a);
            xy[2 * i + 1] = cy + r * MathF.Sin(a);
        }
        return new PolygonShape(xy);
    }

    /// <summary>Parallel bands of the given width every <paramref name="period"/> pixels,
    /// across the direction <paramref name="degrees"/> (0 = vertical bands).</summary>
    public static Shape Stripes(float period, float width, float degrees) => new StripesShape(period, width, degrees);

    /// <summary>The region below a horizontal wave y = y0 + amp * sin(x * k + phase).</summary>
    public static Shape BelowWave(float y0, float amp, float k, float phase) => new WaveShape(y0, amp, k, phase);

    /// <summary>Rays (sectors) from a centre: <paramref name="count"/> of them, each
    /// <paramref name="halfAngle"/> degrees either side of its middle.</summary>
    public static Shape Rays(float cx, float cy, int count, float halfAngle) => new RaysShape(cx, cy, count, halfAngle);

    /// <summary>Samples the distance once per pixel into a grid, so a shape drawn in several
    /// passes (shadow, outline, fill, bevel) is evaluated only once.</summary>
    public BakedShape Bake(int width, int height, float margin = 12f) => new(this, width, height, margin);

    /// <summary>Scratch for combining rows; small runs stay on the stack.</summary>
    private protected static float[] Scratch(int n) => new float[n];
}

internal sealed class CircleShape(float cx, float cy, float r) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(float x, float y, float sx, float sy, Span<float> d)
    {
        // Works relative to the centre and advances by adding the step, so the loop does one
        // square root per sample and no other costly work.
        float px = x - cx, py = y - cy;
        for (int i = 0; i < d.Length; i++, px += sx, py += sy)
            d[i] = MathF.Sqrt(px * px + py * py) - r;
    }
    public override Box Bounds => new(cx - r, cy - r, cx + r, cy + r);
}

internal sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
{
    /// <summary>
    /// The reciprocals replace divisions in the loop, so neither radius may be 0. min is the depth
    /// at the centre, where the estimate in Row has no usable slope.
    /// </summary>
    private readonly float irx = 1f / rx, iry = 1f / ry, min = Fast.Min(rx, ry);

    // A first-order estimate of the distance; exact on the outline, which is where it matters.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(float x, float y, float sx, float sy, Span<float> d)
    {
        float px = (x - cx) * irx, py = (y - cy) * iry, dx = sx * irx, dy = sy * iry;
        for (int i = 0; i < d.Length; i++, px += dx, py += dy)
        {
            // k0 is 1 on the outline, and k1 converts the excess back to pixels. With rx 10 and a
            // point 12 to the right of the centre, k0 = 1.2 and k1 = 0.12, giving 1.2 * 0.2 / 0.12
            // = 2.
            float k0 = MathF.Sqrt(px * px + py * py);
            float qx = px * irx, qy = py * iry;
            float k1 = MathF.Sqrt(qx * qx + qy * qy);
            d[i] = k1 < 1e-6f ? -min : k0 * (k0 - 1f) / k1;
        }
    }
    public override Box Bounds => new(cx - rx, cy - ry, cx + rx, cy + ry);
}

internal sealed class RoundRectShape : Shape
{
    private readonly float cx, cy, hx, hy, r;
    private readonly Box bounds;

    public RoundRectShape(float x, float y, float w, float h, float radius)
    {
        // Limiting the radius to half the shorter side keeps hx and hy from going negative. A 10 x
        // 4 box with radius 5 gets r = 2, hx = 3, hy = 0, which is a pill.
        r = Fast.Max(0, Fast.Min(radius, Fast.Min(w, h) * 0.5f));
        cx = x + w * 0.5f;
        cy = y + h * 0.5f;
        hx = w * 0.5f - r;
        hy = h * 0.5f - r;
        bounds = new Box(x, y, x + w, y + h);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(float x, float y, float sx, float sy, Span<float> d)
    {
        float px = x - cx, py = y - cy;
        for (int i = 0; i < d.Length; i++, px += sx, py += sy)
        {
            // Abs folds the four quadrants into one, measured from an inner box that is r smaller
            // on each side. Outside that box the square root gives the distance, inside it the Min
            // term does, and taking off r restores the size with round corners. For the 10 x 4
            // pill, a point 7 right of centre gives 4 - 2 = 2.
            float qx = MathF.Abs(px) - hx, qy = MathF.Abs(py) - hy;
            float ox = Fast.Max(qx, 0), oy = Fast.Max(qy, 0);
            d[i] = MathF.Sqrt(ox * ox + oy * oy) + Fast.Min(Fast.Max(qx, qy), 0) - r;
        }
    }
    public override Box Bounds => bounds;
}

internal sealed class CapsuleShape(float x0, float y0, float x1, float y1, float r) : Shape
{
    private readonly float ex = x1 - x0, ey = y1 - y0;
    /// <summary>
    /// The floor keeps a line of zero length from dividing by 0; t is then 0 and the shape becomes
    /// a circle of radius r.
    /// </summary>
    private readonly float invLen2 = 1f / Fast.Max((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0), 1e-6f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(float x, float y, float sx, float sy, Span<float> d)
    {
        float wx = x - x0, wy = y - y0;
        for (int i = 0; i < d.Length; i++, wx += sx, wy += sy)
        {
            // t is how far along the segment the nearest point lies. Clamping it to the ends makes
            // the round caps: for (0, 0) to (10, 0) and the point (13, 4), t is cut from 1.3 to 1
            // and the distance before r is 5.
            float t = Fast.Clamp01((wx * ex + wy * ey) * invLen2);
            float dx = wx - ex * t, dy = wy - ey * t;
            d[i] = MathF.Sqrt(dx * dx + dy * dy) - r;
        }
    }
    public override Box Bounds => new(MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r);
}

/// <summary>Any simple polygon (convex or not), points in order.</summary>
internal sealed class PolygonShape : Shape
{
    private readonly float[] vx, vy, ex, ey, invE2;
    private readonly Box bounds;

    /// <summary>
    /// Takes x, y pairs; an odd last number is ignored. The outline closes itself, so the first
    /// point need not be repeated.
    /// </summary>
    public PolygonShape(float[] xy)
    {
        int n = xy.Length / 2;
        if (n < 3) throw new ArgumentException("a polygon needs three points", nameof(xy));
        vx = new float[n]; vy = new float[n]; ex = new float[n]; ey = new float[n]; invE2 = new float[n];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            vx[i] = xy[2 * i];
            vy[i] = xy[2 * i + 1];
            x0 = MathF.Min(x0, vx[i]); x1 = MathF.Max(x1, vx[i]);
            y0 = MathF.Min(y0, vy[i]); y1 = MathF.Max(y1, vy[i]);
        }
        for (int i = 0; i < n; i++)
        {
            // Edge i runs from corner i back to the one before it, and corner 0 links to the last,
            // which closes the outline.
            int j = i == 0 ? n - 1 : i - 1;
            ex[i] = vx[j] - vx[i];
            ey[i] = vy[j] - vy[i];
            // The floor lets two equal neighbouring points pass as an edge of zero length instead
            // of dividing by 0.
            invE2[i] = 1f / Fast.Max(ex[i] * ex[i] + ey[i] * ey[i], 1e-9f);
        }
        bounds = new Box(x0, y0, x1, y1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(float x, float y, float sx, float sy, Span<float> d)
    {
        int n = d.Length;
        // One flag per sample, flipped at each crossing, so it must start out false. Long runs use
        // the heap to keep the stack small.
        Span<bool> inside = n <= 1024 ? stackalloc bool[n] : new bool[n];
        inside.Clear();
        // Until the last loop d holds the smallest squared distance found so far, so it has to
        // start at the largest value.
        d.Fill(float.MaxValue);
        // Edge by edge over the run: the inner loop is short and branch-light.
        for (int e = 0; e < vx.Length; e++)
        {
            float exe = ex[e], eye = ey[e], inv = invE2[e], yi = vy[e], yj = vy[e] + ey[e];
            float wx = x - vx[e], wy = y - vy[e];
            for (int i = 0; i < n; i++, wx += sx, wy += sy)
            {
                float t = Fast.Clamp01((wx * exe + wy * eye) * inv);
                float bx = wx - exe * t, by = wy - eye * t;
                float q = bx * bx + by * by;
                if (q < d[i]) d[i] = q;
                // Crossing count of a ray to the right decides inside or out.
                float py = wy + yi;
                // The edge counts when all three tests agree, whichever way it runs. Including one
                // end and excluding the other makes a corner shared by two edges count properly:
                // with ends at y 0 and 10, a sample at 0 counts and one at 10 does not. A level
                // edge gives c1 != c2 and is skipped.
                bool c1 = py >= yi, c2 = py < yj, c3 = exe * wy > eye * wx;
                if (c1 == c2 && c2 == c3) inside[i] = !inside[i];
            }
        }
        for (int i = 0; i < n; i++)
        {
            // Taking the root here costs one per sample, where taking it above would cost one per
            // sample and edge.
            float v = MathF.Sqrt(d[i]);
            d[i] = inside[i] ? -v : v;
        }
    }
    public override Box Bounds => bounds;
}

internal sealed class OffsetShape(Shape inner, float r) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(float x, float y, float sx, float sy, Span<float> d)
    {
        inner.Row(x, y, sx, sy, d);
        for (int i = 0; i < d.Length; i++) d[i] -= r;
    }
    /// <summary>
    /// A shrunken shape keeps the inner box, which is larger than needed but still holds every
    /// inside point.
    /// </summary>
    public override Box Bounds => r > 0 ? inner.Bounds.Inflate(r) : inner.Bounds;
    /// <summary>
    /// Adds to the stored offset and wraps inner itself, so repeated growing still costs a single
    /// extra pass.
    /// </summary>
    public override Shape Grow(float more) => new OffsetShape(inner, r + more);
}

internal sealed class OnionShape(Shape inner, float halfWidth) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(float x, float y, float sx, float sy, Span<float> d)
    {
        inner.Row(x, y, sx, sy, d);
        // Abs treats both sides of the outline alike. On a circle of radius 12 with halfWidth
        // 2.25, a point at radius 10 gives 2 - 2.25 = -0.25, inside the band.
        for (int i = 0; i < d.Length; i++) d[i] = MathF.Abs(d[i]) - halfWidth;
    }
    public override Box Bounds => inner.Bounds.Inflate(halfWidth);
}

internal sealed class UnionShape : Shape
{
    private readonly Shape[] parts;
    private readonly Box bounds;

    /// <summary>
    /// Needs at least one part, since the box starts from parts[0] and Row fills d from it.
    /// </summary>
    public UnionShape(Shape[] parts)
    {
        // Flatten nested unions (a | b | c) into one list.
        var flat = new List<Shape>();
        foreach (var p in parts)
        {
            // One level is enough, because a nested union flattened its own parts when it was
            // built.
            if (p is UnionShape u) flat.AddRange(u.parts);
            else flat.Add(p);
        }
        this.parts = [.. flat];
        bounds = this.parts[0].Bounds;
        for (int i = 1; i < this.parts.Length; i++) bounds = bounds.Union(this.parts[i].Bounds);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(float x, float y, float sx, float sy, Span<float> d)
    {
        parts[0].Row(x, y, sx, sy, d);
        // Later parts need a buffer of their own, as d already holds the running minimum; the one
        // buffer serves them all in turn.
        Span<float> t = d.Length <= 1024 ? stackalloc float[d.Length] : Scratch(d.Length);
        for (int p = 1; p < parts.Length; p++)
        {
            parts[p].Row(x, y, sx, sy, t);
            for (int i = 0; i < d.Length; i++) if (t[i] < d[i]) d[i] = t[i];
        }
    }
    public override Box Bounds => bounds;
}

internal sealed class CombinedShape(Shape a, Shape b, CombinedShape.Op op, float k) : Shape
{
    internal enum Op { Subtract, Intersect, Smooth }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(float x, float y, float sx, float sy, Span<float> d)
    {
        a.Row(x, y, sx, sy, d);
        Span<float> t = d.Length <= 1024 ? stackalloc float[d.Length] : Scratch(d.Length);
        b.Row(x, y, sx, sy, t);
        switch (op)
        {
            case Op.Subtract:
                // Negating t turns the second shape inside out, so the larger value is negative
                // only inside a and outside b.
                for (int i = 0; i < d.Length; i++) d[i] = Fast.Max(d[i], -t[i]);
                break;
            case Op.Intersect:
                for (int i = 0; i < d.Length; i++) d[i] = Fast.Max(d[i], t[i]);
                break;
            default:
                // Blends the two distances where they differ by less than k; beyond that h is 0 or
                // 1 and the plain minimum remains. Where both are 0 and k is 4, h = 0.5 and the
                // result is -4 * 0.25 = -1, so the seam is filled out by k / 4.
                float ik = 0.5f / k;
                for (int i = 0; i < d.Length; i++)
                {
                    float da = d[i], db = t[i];
                    float h = Fast.Clamp01(0.5f + (db - da) * ik);
                    d[i] = db + (da - db) * h - k * h * (1f - h);
                }
                break;
        }
    }

    /// <summary>
    /// Cutting never enlarges a, so its box will do. Smooth can bulge past both shapes by up to k /
    /// 4, hence the extra margin.
    /// </summary>
    public override Box Bounds => op switch
    {
        Op.Subtract => a.Bounds,
        Op.Intersect => a.Bounds.Intersect(b.Bounds),
        _ => a.Bounds.Union(b.Bounds).Inflate(k * 0.25f),
    };
}

/// <summary>Scale and turn about a centre, then move.</summary>
internal sealed class TransformedShape : Shape
{
    private readonly Shape inner;
    private readonly float cos, sin, scale, dx, dy, cx, cy;

    /// <summary>
    /// scale must be above 0: Row divides by it and also multiplies the distances by it, so their
    /// sign depends on it.
    /// </summary>
    public TransformedShape(Shape inner, float degrees, float scale, float dx, float dy, float cx, float cy)
    {
        this.inner = inner;
        float a = degrees * MathF.PI / 180f;
        cos = MathF.Cos(a);
        sin = MathF.Sin(a);
        this.scale = scale;
        this.dx = dx; this.dy = dy; this.cx = cx; this.cy = cy;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(float x, float y, float sx, float sy, Span<float> d)
    {
        // A run of points stays a run of points in the inner shape's space.
        float inv = 1f / scale;
        // Goes backwards from the outside point to the inner shape: undo the move, then the scale,
        // then the turn on the next lines.
        float px = (x - dx - cx) * inv, py = (y - dy - cy) * inv;
        float qx = sx * inv, qy = sy * inv;
        // The step is a difference between points, so it is turned and scaled but takes no centre
        // or move.
        inner.Row(px * cos + py * sin + cx, -px * sin + py * cos + cy, qx * cos + qy * sin, -qx * sin + qy * cos, d);
        // The inner distances are in the inner shape's pixels. A circle of radius 10 at scale 2,
        // seen from 24 px, gives 12 - 10 = 2 and then 4, which is 24 - 20.
        if (scale != 1f) for (int i = 0; i < d.Length; i++) d[i] *= scale;
    }

    public override Box Bounds
    {
        get
        {
            var b = inner.Bounds;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int k = 0; k < 4; k++)
            {
                // The bits of k pick the corner: bit 0 left or right, bit 1 top or bottom. The
                // turned corners are boxed again, so the result may be looser than the shape.
                float px = ((k & 1) == 0 ? b.X0 : b.X1) - cx, py = ((k & 2) == 0 ? b.Y0 : b.Y1) - cy;
                float fx = (px * cos - py * sin) * scale + cx + dx, fy = (px * sin + py * cos) * scale + cy + dy;
                x0 = MathF.Min(x0, fx); x1 = MathF.Max(x1, fx);
                y0 = MathF.Min(y0, fy); y1 = MathF.Max(y1, fy);
            }
            return new Box(x0, y0, x1, y1);
        }
    }
}

internal sealed class StripesShape(float period, float width, float degrees) : Shape
{
    private readonly float ux = MathF.Cos(degrees * MathF.PI / 180f), uy = MathF.Sin(degrees * MathF.PI / 180f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(float x, float y, float sx, float sy, Span<float> d)
    {
        float t = x * ux + y * uy, dt = sx * ux + sy * uy, inv = 1f / period;
        for (int i = 0; i < d.Length; i++, t += dt)
        {
            float f = t * inv;
            // Floor keeps the fraction in 0..1 for negative positions too, so the pattern runs
            // evenly through 0. Bands are centred on half periods: with period 10 and width 4,
            // position 5 gives -2 and position 0 gives 3.
            f -= MathF.Floor(f);
            d[i] = MathF.Abs(f - 0.5f) * period - width * 0.5f;
        }
    }
    /// <summary>
    /// The bands have no end, so the box is just a very large one; Bake clips it to its grid.
    /// </summary>
    public override Box Bounds => new(-1e5f, -1e5f, 1e5f, 1e5f);
}

internal sealed class WaveShape(float y0, float amp, float k, float phase) : Shape
{
    // The wave depends on x only: keep its height and slope factor per pixel column, so rows
    // along the grid (nearly all of them) cost no trigonometry.
    private const int First = -64, Columns = 1200;
    /// <summary>
    /// Filled on the first row that can use them and kept afterwards; they depend only on the
    /// wave's own fixed values.
    /// </summary>
    private float[]? height, norm;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(float x, float y, float sx, float sy, Span<float> d)
    {
        float fx = x - 0.5f;
        int ix = (int)MathF.Floor(fx);
        // The table serves runs that go right one pixel at a time, start on a pixel centre and
        // stay within columns -64 to 1135. A start at x 0.5 gives ix 0 and table index 64.
        if (sx == 1f && sy == 0f && fx == ix && ix >= First && ix + d.Length <= First + Columns)
        {
            if (height == null || norm == null)
            {
                height = new float[Columns];
                norm = new float[Columns];
                for (int c = 0; c < Columns; c++)
                {
                    float a = (First + c + 0.5f) * k + phase;
                    // Dividing the vertical gap by sqrt(1 + slope²) estimates the distance square
                    // to the curve: at slope 1 a gap of 10 becomes about 7.1.
                    float slope = amp * k * MathF.Cos(a);
                    height[c] = y0 + amp * MathF.Sin(a);
                    norm[c] = 1f / MathF.Sqrt(1 + slope * slope);
                }
            }
            int o = ix - First;
            for (int i = 0; i < d.Length; i++) d[i] = (height[o + i] - y) * norm[o + i];
            return;
        }
        // Turned, scaled or out-of-range runs work out the wave at each sample with the same
        // formula.
        for (int i = 0; i < d.Length; i++, x += sx, y += sy)
        {
            float a = x * k + phase;
            float slope = amp * k * MathF.Cos(a);
            d[i] = (y0 + amp * MathF.Sin(a) - y) / MathF.Sqrt(1 + slope * slope);
        }
    }
    public override Box Bounds => new(-1e5f, y0 - amp, 1e5f, 1e5f);
}

internal sealed class RaysShape(float cx, float cy, int count, float halfAngle) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(float x, float y, float sx, float sy, Span<float> d)
    {
        // count must not be 0. Rays stay separate while halfAngle is below half a sector, so 8
        // rays have 22.5 degrees to either side.
        float sector = MathF.PI * 2f / count, half = halfAngle * MathF.PI / 180f;
        float px = x - cx, py = y - cy;
        for (int i = 0; i < d.Length; i++, px += sx, py += sy)
        {
            // The quarter turn puts the middle of the first ray straight up, where Atan2 gives -90
            // degrees.
            float a = MathF.Atan2(py, px) + MathF.PI * 0.5f;
            float f = a / sector + 0.5f;
            // Leaves the signed angle to the nearest ray's middle. With 8 rays of half angle 10, a
            // point 20 degrees off is 10 degrees outside.
            f = (f - MathF.Floor(f) - 0.5f) * sector;
            // Angular distance turned into pixels at this radius.
            d[i] = (MathF.Abs(f) - half) * MathF.Sqrt(px * px + py * py);
        }
    }
    public override Box Bounds => new(-1e5f, -1e5f, 1e5f, 1e5f);
}

/// <summary>A shape sampled at pixel centres; reads between centres interpolate.</summary>
public sealed class BakedShape : Shape
{
    /// <summary>
    /// Marks places with no sample, as well outside. Growing or blurring further than the bake
    /// margin meets this value instead of true distances, so the margin must cover the widest pass.
    /// </summary>
    private const float Far = 1000f;
    /// <summary>
    /// Shared by all grown copies and not written after the first constructor, so a copy costs no
    /// new grid.
    /// </summary>
    private readonly float[] field;
    private readonly int width, height;
    private readonly Box bounds;
    private readonly float offset;

    internal BakedShape(Shape source, int width, int height, float margin)
    {
        this.width = width;
        this.height = height;
        bounds = source.Bounds;
        field = new float[width * height];
        Array.Fill(field, Far);
        var area = bounds.Inflate(margin);
        // Clips to the canvas, so whatever lies beyond its edges is not kept.
        int x0 = Math.Max(0, (int)MathF.Floor(area.X0)), x1 = Math.Min(width, (int)MathF.Ceiling(area.X1));
        int y0 = Math.Max(0, (int)MathF.Floor(area.Y0)), y1 = Math.Min(height, (int)MathF.Ceiling(area.Y1));
        // A shape wholly left or right of the canvas gives an empty or negative span, which AsSpan
        // would reject; the row loop handles the vertical case itself.
        if (x1 > x0)
            for (int y = y0; y < y1; y++)
                source.Row(x0 + 0.5f, y + 0.5f, 1, 0, field.AsSpan(y * width + x0, x1 - x0));
    }

    private BakedShape(BakedShape from, float offset)
    {
        field = from.field;
        width = from.width;
        height = from.height;
        bounds = offset > 0 ? from.bounds.Inflate(offset) : from.bounds;
        this.offset = offset;
    }

    /// <summary>
    /// The offset passed on is the total from the stored field: growing by 2 and then by 3
    /// subtracts 5.
    /// </summary>
    public override Shape Grow(float r) => new BakedShape(this, offset + r);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(float x, float y, float sx, float sy, Span<float> d)
    {
        // Samples sit at pixel centres, so taking off 0.5 turns a position into a grid index: x
        // 3.5 is column 3.
        float fx = x - 0.5f, fy = y - 0.5f;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        if (sx == 1f && sy == 0f && fx == ix && fy == iy)
        {
            // Straight along a row of the grid: no interpolation needed.
            if (iy < 0 || iy >= height) { d.Fill(Far); return; }
            int row = iy * width;
            for (int i = 0; i < d.Length; i++)
            {
                int cx = ix + i;
                // As uint a negative column becomes huge, so a single comparison checks both ends.
                d[i] = (uint)cx < (uint)width ? field[row + cx] - offset : Far;
            }
            return;
        }
        for (int i = 0; i < d.Length; i++, fx += sx, fy += sy)
        {
            ix = (int)MathF.Floor(fx);
            iy = (int)MathF.Floor(fy);
            // Interpolation also reads the next column and row, so the last of each cannot be a
            // starting cell.
            if (ix < 0 || iy < 0 || ix >= width - 1 || iy >= height - 1) { d[i] = Far; continue; }
            float tx = fx - ix, ty = fy - iy;
            int j = iy * width + ix;
            // Mixes along x in the upper row, then in the lower one, and last between the two by
            // ty.
            float a = field[j] + (field[j + 1] - field[j]) * tx;
            float b = field[j + width] + (field[j + width + 1] - field[j + width]) * tx;
            d[i] = a + (b - a) * ty - offset;
        }
    }

    public override Box Bounds => bounds;

    /// <summary>Pixels inside the shape (centre distance below zero), row by row.</summary>
    public bool[] Mask()
    {
        var mask = new bool[field.Length];
        // The offset counts here, so a grown shape gives a wider mask; pixel (x, y) is at y *
        // width + x, and a distance of exactly 0 is outside.
        for (int i = 0; i < field.Length; i++) mask[i] = field[i] - offset < 0;
        return mask;
    }

    public int Width => width;
    public int Height => height;
}
