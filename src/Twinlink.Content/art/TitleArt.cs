using Twinlink.Engine;
using static Twinlink.Game.Content.Shape;

namespace Twinlink.Game.Content;

/// <summary>The plate behind the game's name on the menu. The host writes the name across
/// its middle (the clear band is <see cref="TextArea"/>).</summary>
public static class TitleArt
{
    public const int Width = 500, Height = 250;

    /// <summary>The band left clear for the title text: x, y, width, height.</summary>
    public static readonly (int x, int y, int w, int h) TextArea = (60, 78, 380, 104);

    public static Canvas Plate(Canvas leftTile, Canvas rightTile)
    {
        // The plate is uniform across its middle: paint it narrow, then stretch it.
        const int narrow = 2 * 80 + 9;
        var c = new Canvas(narrow, Height);
        var plate = Rect(26, 64, narrow - 52, 132, 40);
        var body = plate | plate.Move(0, 10);
        c.Glow(body, 22, Rgba.FromHex(0xFFD7F8).WithAlpha(0.35f));
        c.Shadow(body, 0, 4, 8, Palette.Ink.WithAlpha(0.45f));
        c.Fill(body.Grow(5), Paint.Vertical(58, Rgba.FromHex(0xFFE27A), 210, Rgba.FromHex(0xE08A12)));
        c.Fill(body.Grow(1.5f), Rgba.FromHex(0x7A3E08));
        c.Fill(plate.Move(0, 10), Rgba.FromHex(0x2A1A66));
        c.Fill(plate, Paint.Vertical(64, Rgba.FromHex(0x8E63F2), Rgba.FromHex(0x6A3FD8), 196, Rgba.FromHex(0x4A2AA8), 0.45f));
        c.Bevel(plate, 8, 0.3f);
        var gloss = plate.Shrink(7) & Rect(0, 0, narrow, 64 + 52);
        c.Fill(gloss, Paint.Vertical(64, Rgba.White.WithAlpha(0.32f), 116, Rgba.White.WithAlpha(0.04f)), 1.5f);
        c = c.Widen(Width);

        // Two tiles linked by a bright path of three straight runs, the game's idea in one picture.
        var path = Shape.Union(Line(54, 50, 54, 18, 7), Line(54, 18, Width - 54, 18, 7), Line(Width - 54, 18, Width - 54, 50, 7));
        c.Glow(path, 12, Rgba.FromHex(0xFFE27A).WithAlpha(0.6f));
        c.Fill(path, Rgba.FromHex(0xFFF6C8));
        c.DrawTransformed(leftTile, 54, 52, 0.84f, -12);
        c.DrawTransformed(rightTile, Width - 54, 52, 0.84f, 12);

        var rnd = 0;
        foreach (var (x, y, r) in new[] { (150f, 40f, 7f), (350f, 42f, 6f), (250f, 214f, 8f), (104f, 222f, 5f), (400f, 220f, 6f), (22f, 130f, 5f), (478f, 140f, 5f) })
        {
            c.Fill(Star(x, y, r * 1.6f, r * 0.38f, 4, rnd++ * 20), Rgba.White.WithAlpha(0.9f));
            c.Glow(Circle(x, y, r * 0.3f), r, Rgba.White.WithAlpha(0.6f));
        }
        return c;
    }
}
