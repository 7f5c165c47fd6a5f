using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Twinlink.Engine;

namespace Twinlink.Game.Content;

/// <summary>
/// A picture being painted: premultiplied float RGBA, top row first, pixel centres at +0.5.
/// Every operation composites "over" what is there. The loops skip tiering so the first
/// (and only) run of the art at start-up is already fast.
/// </summary>
public sealed class Canvas
{
    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Pixels = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied R G B A per pixel.</summary>
    public float[] Pixels { get; }

    public Canvas Clone()
    {
        var c = new Canvas(Width, Height);
        Array.Copy(Pixels, c.Pixels, Pixels.Length);
        return c;
    }

    /// <summary>Paints the whole canvas.</summary>
    public void FillAll(in Paint paint, float opacity = 1f)
    {
        Span<float> cov = stackalloc float[Width];
        cov.Fill(opacity);
        for (int y = 0; y < Height; y++) Composite(y, 0, cov, paint);
    }

    /// <summary>Fills a shape; <paramref name="soft"/> is the width of the edge ramp in pixels
    /// (1 for a crisp anti-aliased edge, more for a blurred one).</summary>
    public void Fill(Shape shape, in Paint paint, float soft = 1f, float opacity = 1f) =>
        Cover(shape, paint, soft, opacity, 0, 0, false);

    /// <summary>Draws the outline of a shape as a band of the given width.</summary>
    public void Stroke(Shape shape, float width, in Paint paint, float opacity = 1f) =>
        Cover(shape.Outline(width), paint, 1f, opacity, 0, 0, false);

    /// <summary>A blurred copy of the shape moved by (dx, dy), drawn under what comes next.</summary>
    public void Shadow(Shape shape, float dx, float dy, float blur, Rgba colour) =>
        Cover(shape, colour, Fast.Max(blur, 1f), 1f, dx, dy, false);

    /// <summary>A halo that fades out over <paramref name="radius"/> pixels around the shape.</summary>
    public void Glow(Shape shape, float radius, Rgba colour) =>
        Cover(shape, colour, radius, 1f, 0, 0, true);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Cover(Shape shape, in Paint paint, float soft, float opacity, float dx, float dy, bool halo)
    {
        float reach = halo ? soft + 1 : soft * 0.5f + 1;
        var b = shape.Bounds.Inflate(reach);
        int x0 = Math.Max(0, (int)MathF.Floor(b.X0 + dx)), x1 = Math.Min(Width, (int)MathF.Ceiling(b.X1 + dx));
        int y0 = Math.Max(0, (int)MathF.Floor(b.Y0 + dy)), y1 = Math.Min(Height, (int)MathF.Ceiling(b.Y1 + dy));
        if (x1 <= x0 || y1 <= y0) return;
        float invSoft = 1f / soft;
        bool smooth = soft > 1.5f;
        Span<float> cov = stackalloc float[x1 - x0];
        for (int y = y0; y < y1; y++)
        {
            float fy = y + 0.5f;
            shape.Row(x0 + 0.5f - dx, fy - dy, 1, 0, cov);
            ToCoverage(cov, invSoft, opacity, smooth, halo);
            Composite(y, x0, cov, paint);
        }
    }

    /// <summary>Turns a run of distances into coverage in place, several lanes at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ToCoverage(Span<float> cov, float invSoft, float opacity, bool smooth, bool halo)
    {
        var lanes = MemoryMarshal.Cast<float, Vector<float>>(cov);
        var one = Vector<float>.One;
        var inv = new Vector<float>(invSoft);
        var op = new Vector<float>(opacity);
        var three = new Vector<float>(3f);
        var two = new Vector<float>(2f);
        var half = new Vector<float>(0.5f);
        for (int k = 0; k < lanes.Length; k++)
        {
            var v = lanes[k];
            if (halo)
            {
                v = Vector.Min(Vector.Max(one - v * inv, Vector<float>.Zero), one);
                lanes[k] = v * v * op;
            }
            else
            {
                v = Vector.Min(Vector.Max(half - v * inv, Vector<float>.Zero), one);
                if (smooth) v = v * v * (three - two * v);
                lanes[k] = v * op;
            }
        }
        for (int k = lanes.Length * Vector<float>.Count; k < cov.Length; k++)
        {
            float v = cov[k];
            if (halo)
            {
                v = Fast.Clamp01(1f - v * invSoft);
                cov[k] = v * v * opacity;
            }
            else
            {
                v = Fast.Clamp01(0.5f - v * invSoft);
                if (smooth) v = v * v * (3f - 2f * v);
                cov[k] = v * opacity;
            }
        }
    }

    /// <summary>Paints one row segment through a coverage run.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Composite(int y, int x0, ReadOnlySpan<float> cov, in Paint paint)
    {
        var row = MemoryMarshal.Cast<float, Vector4>(Pixels.AsSpan((y * Width + x0) * 4, cov.Length * 4));
        float fy = y + 0.5f;
        if (paint.ConstantAlongRows)
        {
            var colour = paint.At(x0 + 0.5f, fy);
            for (int k = 0; k < row.Length; k++)
            {
                float c = cov[k];
                if (c <= 0f) continue;
                var src = colour * c;
                row[k] = src + row[k] * (1f - src.W);
            }
            return;
        }
        for (int k = 0; k < row.Length; k++)
        {
            float c = cov[k];
            if (c <= 0f) continue;
            var src = paint.At(x0 + k + 0.5f, fy) * c;
            row[k] = src + row[k] * (1f - src.W);
        }
    }

    /// <summary>
    /// Lights the rim of a shape as if it were a dome lit from (lx, ly) (a direction in
    /// screen space, y down): the side facing the light brightens, the far side darkens.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Bevel(Shape shape, float depth, float strength, float lx = -0.55f, float ly = -0.83f)
    {
        float ll = MathF.Sqrt(lx * lx + ly * ly);
        lx /= ll; ly /= ll;
        var b = shape.Bounds.Inflate(1);
        int x0 = Math.Max(0, (int)MathF.Floor(b.X0)), x1 = Math.Min(Width, (int)MathF.Ceiling(b.X1));
        int y0 = Math.Max(0, (int)MathF.Floor(b.Y0)), y1 = Math.Min(Height, (int)MathF.Ceiling(b.Y1));
        if (x1 <= x0 || y1 <= y0) return;
        var px = Pixels;
        int n = x1 - x0;
        // Rows above, at and below, each one pixel wider on both sides, for the slope.
        Span<float> up = stackalloc float[n + 2], mid = stackalloc float[n + 2], down = stackalloc float[n + 2];
        shape.Row(x0 - 0.5f, y0 - 0.5f, 1, 0, up);
        shape.Row(x0 - 0.5f, y0 + 0.5f, 1, 0, mid);
        for (int y = y0; y < y1; y++)
        {
            shape.Row(x0 - 0.5f, y + 1.5f, 1, 0, down);
            int i = (y * Width + x0) * 4;
            for (int k = 1; k <= n; k++, i += 4)
            {
                float d = mid[k];
                if (d >= 0.5f || d <= -depth) continue;
                float gx = mid[k + 1] - mid[k - 1], gy = down[k] - up[k];
                float gl = MathF.Sqrt(gx * gx + gy * gy);
                if (gl < 1e-5f) continue;
                float shade = (gx * lx + gy * ly) / gl;
                float w = 1f + d / depth;
                w *= w;
                float cover = Fast.Clamp01(0.5f - d);
                float kk = shade * w * strength * cover;
                if (kk > 0) Over(px, i, kk, kk, kk, kk);
                else Over(px, i, 0, 0, 0, -kk);
            }
            var t = up; up = mid; mid = down; down = t;
        }
    }

    /// <summary>Composites another canvas over this one with its top-left at (dx, dy).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Canvas src, int dx, int dy, float opacity = 1f)
    {
        int x0 = Math.Max(0, dx), x1 = Math.Min(Width, dx + src.Width);
        int y0 = Math.Max(0, dy), y1 = Math.Min(Height, dy + src.Height);
        var s = src.Pixels;
        var d = Pixels;
        for (int y = y0; y < y1; y++)
        {
            int i = (y * Width + x0) * 4, j = ((y - dy) * src.Width + (x0 - dx)) * 4;
            for (int x = x0; x < x1; x++, i += 4, j += 4)
                Over(d, i, s[j] * opacity, s[j + 1] * opacity, s[j + 2] * opacity, s[j + 3] * opacity);
        }
    }

    /// <summary>Composites another canvas centred on (cx, cy), scaled and turned (degrees,
    /// clockwise), sampling it bilinearly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawTransformed(Canvas src, float cx, float cy, float scale, float degrees, float opacity = 1f)
    {
        float a = degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        float half = 0.5f * MathF.Sqrt(src.Width * src.Width + src.Height * src.Height) * scale + 1;
        int x0 = Math.Max(0, (int)(cx - half)), x1 = Math.Min(Width, (int)(cx + half) + 1);
        int y0 = Math.Max(0, (int)(cy - half)), y1 = Math.Min(Height, (int)(cy + half) + 1);
        float inv = 1f / scale, hw = src.Width * 0.5f, hh = src.Height * 0.5f;
        var s = src.Pixels;
        var d = Pixels;
        for (int y = y0; y < y1; y++)
        {
            int i = (y * Width + x0) * 4;
            for (int x = x0; x < x1; x++, i += 4)
            {
                float px = (x + 0.5f - cx) * inv, py = (y + 0.5f - cy) * inv;
                float sx = px * cos + py * sin + hw - 0.5f, sy = -px * sin + py * cos + hh - 0.5f;
                int ix = (int)MathF.Floor(sx), iy = (int)MathF.Floor(sy);
                if (ix < -1 || iy < -1 || ix >= src.Width || iy >= src.Height) continue;
                float tx = sx - ix, ty = sy - iy;
                float r = 0, g = 0, b = 0, al = 0;
                for (int k = 0; k < 4; k++)
                {
                    int qx = ix + (k & 1), qy = iy + (k >> 1);
                    if ((uint)qx >= (uint)src.Width || (uint)qy >= (uint)src.Height) continue;
                    float w = ((k & 1) == 0 ? 1 - tx : tx) * ((k >> 1) == 0 ? 1 - ty : ty) * opacity;
                    int j = (qy * src.Width + qx) * 4;
                    r += s[j] * w; g += s[j + 1] * w; b += s[j + 2] * w; al += s[j + 3] * w;
                }
                if (al > 0) Over(d, i, r, g, b, al);
            }
        }
    }

    /// <summary>
    /// A copy stretched to <paramref name="width"/> by repeating the middle column. Pieces that
    /// are uniform across their middle (pills, bars, cards) are painted narrow and widened,
    /// which costs a fraction of painting them at full width.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Canvas Widen(int width)
    {
        if (width < Width) throw new ArgumentOutOfRangeException(nameof(width));
        var c = new Canvas(width, Height);
        int mid = Width / 2, right = Width - mid - 1;
        for (int y = 0; y < Height; y++)
        {
            int src = y * Width * 4, dst = y * width * 4;
            Array.Copy(Pixels, src, c.Pixels, dst, mid * 4);
            for (int x = mid; x < width - right; x++) Array.Copy(Pixels, src + mid * 4, c.Pixels, dst + x * 4, 4);
            Array.Copy(Pixels, src + (mid + 1) * 4, c.Pixels, dst + (width - right) * 4, right * 4);
        }
        return c;
    }

    /// <summary>Straight (not premultiplied) 8-bit RGBA. With <paramref name="dither"/> a tiny
    /// ordered pattern breaks up the bands of large, slow gradients.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] ToRgba(bool dither = false)
    {
        var px = MemoryMarshal.Cast<float, Vector128<float>>(Pixels.AsSpan());
        var bytes = new byte[Pixels.Length];
        var out16 = MemoryMarshal.Cast<byte, Vector128<byte>>(bytes.AsSpan());
        var top = Vector128.Create(255f);
        Span<Vector128<uint>> quad = stackalloc Vector128<uint>[4];
        int total = Width * Height;
        int x = 0, y = 0;
        for (int q = 0; q < total / 4; q++)
        {
            // Four pixels at a time, packed down to sixteen bytes in one store.
            for (int k = 0; k < 4; k++)
            {
                int i = q * 4 + k;
                var p = px[i];
                float a = p.GetElement(3);
                float inv = a > 0.5f / 255f ? 255f / a : 0f;
                float n = dither ? Bayer[(y & 3) * 4 + (x & 3)] : 0f;
                if (++x == Width) { x = 0; y++; }
                // Colour lanes are unpremultiplied; the alpha lane is scaled straight to 0..255.
                var scale = Vector128.Create(inv, inv, inv, inv == 0f ? 0f : 255f);
                var v = p * scale + Vector128.Create(n + 0.5f, n + 0.5f, n + 0.5f, 0.5f);
                quad[k] = Vector128.ConvertToInt32(Vector128.Min(Vector128.Max(v, Vector128<float>.Zero), top)).AsUInt32();
            }
            out16[q] = Vector128.Narrow(Vector128.Narrow(quad[0], quad[1]), Vector128.Narrow(quad[2], quad[3]));
        }
        for (int i = total / 4 * 4; i < total; i++)
        {
            var p = px[i];
            float a = p.GetElement(3);
            if (a <= 0.5f / 255f) continue;
            float inv = 255f / a;
            for (int c = 0; c < 3; c++) bytes[i * 4 + c] = (byte)Math.Clamp((int)(p.GetElement(c) * inv + 0.5f), 0, 255);
            bytes[i * 4 + 3] = (byte)Math.Clamp((int)(a * 255f + 0.5f), 0, 255);
        }
        return bytes;
    }

    public Sprite ToSprite(string name, float pixelsPerUnit = 100f, bool dither = false) =>
        new(name, Width, Height, ToRgba(dither), pixelsPerUnit);

    // A 4x4 ordered pattern, centred on zero, in 8-bit steps.
    private static readonly float[] Bayer = [.. new[] { 0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5 }.Select(v => (v - 7.5f) / 16f)];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Over(float[] px, int i, float r, float g, float b, float a)
    {
        float k = 1f - a;
        px[i] = r + px[i] * k;
        px[i + 1] = g + px[i + 1] * k;
        px[i + 2] = b + px[i + 2] * k;
        px[i + 3] = a + px[i + 3] * k;
    }
}
