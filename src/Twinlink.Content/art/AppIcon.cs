using Twinlink.Engine;
using static Twinlink.Game.Content.Shape;

namespace Twinlink.Game.Content;

/// <summary>The game's own icon, for the window and the desktop's menus: two alike tiles joined
/// by a path of three straight runs on the title plate's violet, the game's idea in one picture.</summary>
public static class AppIcon
{
    /// <summary>The sizes a desktop asks for, smallest first.</summary>
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The picture is drawn at this size, or at the largest size asked for when larger, and
    /// scaled to every other.</summary>
    private const int Design = 256;

    /// <summary>The icon at <paramref name="size"/> pixels square.</summary>
    public static Canvas Draw(int size) => Draw([size])[0];

    /// <summary>The icon at each size, painted once and scaled.</summary>
    public static Canvas[] Draw(IReadOnlyList<int> sizes)
    {
        var master = PaintMaster(Math.Max(Design, sizes.Max()));
        var icons = new Canvas[sizes.Count];
        for (var i = 0; i < icons.Length; i++) icons[i] = Scaled(master, sizes[i]);
        return icons;
    }

    /// <summary>The picture at <paramref name="size"/>: its plate and path are shapes, drawn sharp at
    /// any size; the tiles are the game's own 96 px tiles, scaled.</summary>
    private static Canvas PaintMaster(int size)
    {
        float f = (float)size / Design;
        var c = new Canvas(size, size);
        var plate = Rect(14, 14, 228, 228, 52).Scale(f);
        c.Shadow(plate, 0, 4 * f, 8 * f, Palette.Ink.WithAlpha(0.45f));
        c.Fill(plate, Rgba.FromHex(0x7A3E08));
        c.Fill(plate.Shrink(3 * f), Paint.Vertical(20 * f, Rgba.FromHex(0xFFE27A), 236 * f, Rgba.FromHex(0xE08A12)));
        var inner = plate.Shrink(11 * f);
        c.Fill(inner, Paint.Vertical(25 * f, Rgba.FromHex(0x8E63F2), Rgba.FromHex(0x6A3FD8), 231 * f, Rgba.FromHex(0x4A2AA8), 0.45f));
        c.Bevel(inner, 8 * f, 0.3f);

        // The heart is the first picture a new player meets.
        var tile = TileArt.Tile(TileArt.Face(), 0);
        const float left = 75, right = 181, tileY = 158, top = 62;
        var path = Union(Line(left, tileY - 40, left, top, 12), Line(left, top, right, top, 12), Line(right, top, right, tileY - 40, 12)).Scale(f);
        c.Glow(path, 14 * f, Rgba.FromHex(0xFFE27A).WithAlpha(0.7f));
        c.Fill(path, Rgba.FromHex(0xFFF6C8));
        c.DrawTransformed(tile, left * f, tileY * f, 0.98f * f, -8);
        c.DrawTransformed(tile, right * f, tileY * f, 0.98f * f, 8);
        return c;
    }

    /// <summary>The master at another size: averaged over each pixel's area when smaller, so the
    /// small icons keep their shapes instead of aliasing; sampled bilinearly when larger.</summary>
    private static Canvas Scaled(Canvas master, int size)
    {
        if (size == master.Width) return master.Clone();
        var c = new Canvas(size, size);
        if (size > master.Width)
        {
            c.DrawTransformed(master, size / 2f, size / 2f, (float)size / master.Width, 0);
            return c;
        }
        float step = (float)master.Width / size;
        var src = master.Pixels;
        Span<float> sum = stackalloc float[4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float y0 = y * step, y1 = y0 + step, x0 = x * step, x1 = x0 + step;
                sum.Clear();
                for (int sy = (int)y0; sy < Math.Min(master.Height, (int)MathF.Ceiling(y1)); sy++)
                {
                    float wy = MathF.Min(y1, sy + 1) - MathF.Max(y0, sy);
                    for (int sx = (int)x0; sx < Math.Min(master.Width, (int)MathF.Ceiling(x1)); sx++)
                    {
                        float w = wy * (MathF.Min(x1, sx + 1) - MathF.Max(x0, sx));
                        int j = (sy * master.Width + sx) * 4;
                        for (int k = 0; k < 4; k++) sum[k] += src[j + k] * w;
                    }
                }
                int i = (y * size + x) * 4;
                for (int k = 0; k < 4; k++) c.Pixels[i + k] = sum[k] / (step * step);
            }
        return c;
    }
}
