namespace Twinlink.Desktop.Rendering;

/// <summary>A rectangle of whole window pixels, top-left origin; empty when either side is 0.</summary>
public readonly record struct PixelRect(int x, int y, int w, int h)
{
    public int right => x + w;
    public int bottom => y + h;
    public bool isEmpty => w <= 0 || h <= 0;
    public long area => isEmpty ? 0 : (long)w * h;

    public bool Overlaps(PixelRect o) => !isEmpty && !o.isEmpty && x < o.right && o.x < right && y < o.bottom && o.y < bottom;

    public PixelRect Union(PixelRect o)
    {
        if (isEmpty) return o;
        if (o.isEmpty) return this;
        var (l, t) = (Math.Min(x, o.x), Math.Min(y, o.y));
        return new PixelRect(l, t, Math.Max(right, o.right) - l, Math.Max(bottom, o.bottom) - t);
    }

    public PixelRect Clip(int width, int height)
    {
        var (l, t) = (Math.Max(0, x), Math.Max(0, y));
        var (r, b) = (Math.Min(width, right), Math.Min(height, bottom));
        return r > l && b > t ? new PixelRect(l, t, r - l, b - t) : default;
    }

    /// <summary>The whole pixels a shape spanning these coordinates may touch, a pixel to spare each side
    /// (filtering and edge rules never reach further).</summary>
    public static PixelRect Around(float left, float top, float right, float bottom, float spare = 1f)
    {
        if (!(left <= right && top <= bottom)) return default; // NaN as well
        var l = (int)MathF.Floor(Math.Max(left - spare, -1e6f));
        var t = (int)MathF.Floor(Math.Max(top - spare, -1e6f));
        var r = (int)MathF.Ceiling(Math.Min(right + spare, 1e6f));
        var b = (int)MathF.Ceiling(Math.Min(bottom + spare, 1e6f));
        return new PixelRect(l, t, r - l, b - t);
    }
}
