using Twinlink.Engine;
using static Twinlink.Game.Content.Shape;

namespace Twinlink.Game.Content;

/// <summary>Tiles: the raised cream face, the pictures on it, the three special tiles and the
/// selection frame. All are <see cref="Size"/> pixels square so they stack on one grid.</summary>
public static class TileArt
{
    public const int Size = 96;

    /// <summary>Where the picture sits: the middle of the face, above its thick lower edge.</summary>
    public const float GlyphX = 48f, GlyphY = 44.5f;

    private static readonly Shape faceShape = Rect(4, 2, 88, 84, 15);
    private static readonly Shape bodyShape = Rect(4, 2, 88, 91, 15);

    /// <summary>The bare tile face, with no picture.</summary>
    public static Canvas Face(Rgba? accent = null)
    {
        var c = new Canvas(Size, Size);
        c.Shadow(bodyShape, 0, 1.5f, 4, Palette.Ink.WithAlpha(0.35f));
        c.Fill(bodyShape, Paint.Vertical(60, Rgba.FromHex(0xE3CCA4), 93, Rgba.FromHex(0xB48F62)));
        c.Fill(faceShape, Paint.Vertical(2, Rgba.FromHex(0xFFFFFB), Rgba.FromHex(0xFFF8EA), 86, Rgba.FromHex(0xF3E4C8), 0.5f));
        c.Bevel(faceShape, 5, 0.35f);
        if (accent is { } a)
        {
            // Dashed, inside the face: a bonus tile's frame is never taken for the selection
            // (solid, outside) or the hint (corners).
            c.Fill(faceShape.Shrink(4.5f).Outline(4) & Rays(GlyphX, GlyphY, 20, 5.5f), a.WithAlpha(0.95f));
            c.Fill(faceShape.Shrink(6.5f), Paint.Radial(GlyphX, GlyphY, 40, a.Tint(0.7f).WithAlpha(0.55f), a.Tint(0.85f).WithAlpha(0f)));
        }
        return c;
    }

    /// <summary>One ordinary tile: the face with the picture of <paramref name="code"/>.</summary>
    public static Canvas Tile(Canvas face, int code, bool strong = false)
    {
        var c = face.Clone();
        var glyph = TileGlyphs.Glyph(code).Move(GlyphX, GlyphY);
        if (strong) StrongRim(c, glyph);
        GlyphPainter.Draw(c, glyph, TileGlyphs.Colour(code), shadow: strong ? 0 : 1f);
        return c;
    }

    /// <summary>High contrast: a wide near-black rim round a picture, painted under it (which then
    /// drops its soft shadow).</summary>
    private static void StrongRim(Canvas c, Shape picture, float s = 1f) => c.Fill(picture.Grow(7f * s), Palette.Ink);

    /// <summary>Rocket colours shared by the tile and the flying rocket.</summary>
    public static readonly Rgba RocketRed = Rgba.FromHex(0xF0443A);

    public static Canvas RocketTile(bool strong = false)
    {
        var c = Face(Palette.Orange);
        var parts = RocketParts(1f).Select(p => (p.shape.Rotate(40).Move(GlyphX, GlyphY + 1), p.colour)).ToArray();
        if (strong) StrongRim(c, Union([.. parts.Select(p => p.Item1)]));
        GlyphPainter.DrawParts(c, Palette.Ink.Tint(0.1f), 2.4f, strong ? 0f : 1f, parts);
        return c;
    }

    /// <summary>A rocket pointing up, centred on (0, 0), about 60 px tall at scale 1.</summary>
    internal static (Shape shape, Rgba colour)[] RocketParts(float s)
    {
        var body = (Ellipse(0, -2, 12, 27) & Rect(-20, -40, 40, 58)).Scale(s);
        var nose = (Ellipse(0, -2, 12, 27) & Rect(-20, -40, 40, 26)).Scale(s);
        var finL = Polygon(-10, 2, -20, 18, -20, 24, -8, 16).Scale(s);
        var finR = Polygon(10, 2, 20, 18, 20, 24, 8, 16).Scale(s);
        var window = Circle(0, -3, 5.5f).Scale(s);
        var flame = Polygon(-7, 18, 7, 18, 0, 32).Scale(s);
        return
        [
            (flame, Palette.Yellow), (finL, RocketRed), (finR, RocketRed),
            (body, Rgba.FromHex(0xF4F2FA)), (nose, RocketRed), (window, Palette.Sky),
        ];
    }

    /// <summary>The bonus tile that gives a hint: a lit bulb.</summary>
    public static Canvas FindTile(bool strong = false)
    {
        var c = Face(Palette.Yellow);
        DrawBulb(c, GlyphX, GlyphY, 1f, strong);
        return c;
    }

    internal static void DrawBulb(Canvas c, float x, float y, float s, bool strong = false)
    {
        var rays = new Shape[5];
        for (int i = 0; i < 5; i++)
        {
            float a = (-160f + 35f * i) * MathF.PI / 180f;
            float cx = x + MathF.Cos(a) * 25 * s, cy = y - 8 * s + MathF.Sin(a) * 25 * s;
            float ex = x + MathF.Cos(a) * 31 * s, ey = y - 8 * s + MathF.Sin(a) * 31 * s;
            rays[i] = Line(cx, cy, ex, ey, 4.5f * s);
        }
        var glass = Circle(0, -8, 16).Blend(Polygon(-9, 2, 9, 2, 7, 13, -7, 13), 5).Scale(s).Move(x, y);
        var screw = Rect(-8, 12, 16, 12, 3).Scale(s).Move(x, y);
        var tip = Rect(-4, 22, 8, 5, 2).Scale(s).Move(x, y);
        if (strong)
        {
            // The rays reach the tile's edge, so they get a narrower rim than the bulb.
            StrongRim(c, glass | screw | tip, s);
            c.Fill(Union(rays).Grow(2.5f * s), Palette.Ink);
        }
        foreach (var ray in rays) c.Fill(ray, Palette.Orange.Shade(0.05f));
        GlyphPainter.DrawParts(c, Rgba.FromHex(0x7A4A06), 2.4f * s, strong ? 0f : 1f, [(glass, Palette.Yellow.Tint(0.15f)), (screw, Rgba.FromHex(0x9AA3B5)), (tip, Rgba.FromHex(0x5D6475))]);
        c.Fill(Line(x - 8 * s, y + 16 * s, x + 8 * s, y + 16 * s, 1.6f * s), Rgba.FromHex(0x5D6475));
        c.Fill(Line(x - 8 * s, y + 20 * s, x + 8 * s, y + 20 * s, 1.6f * s), Rgba.FromHex(0x5D6475));
        // Filament.
        var fil = Line(x - 4 * s, y - 1 * s, x - 2 * s, y - 9 * s, 2 * s) | Line(x - 2 * s, y - 9 * s, x + 2 * s, y - 4 * s, 2 * s) | Line(x + 2 * s, y - 4 * s, x + 4 * s, y - 10 * s, 2 * s);
        c.Fill(fil, Palette.Orange.Shade(0.2f));
    }

    /// <summary>The bonus tile that gives time: a stopwatch.</summary>
    public static Canvas TimeTile(bool strong = false)
    {
        var c = Face(Palette.Sky);
        DrawStopwatch(c, GlyphX, GlyphY + 2, 1f, strong);
        return c;
    }

    internal static void DrawStopwatch(Canvas c, float x, float y, float s, bool strong = false)
    {
        var rim = Circle(0, 2, 24).Scale(s).Move(x, y);
        var button = Rect(-5, -30, 10, 9, 2).Scale(s).Move(x, y);
        var stem = Rect(-3, -23, 6, 4).Scale(s).Move(x, y);
        var side = Rect(-3, -3, 6, 8, 2).Rotate(45).Move(17, -17).Scale(s).Move(x, y);
        if (strong) StrongRim(c, rim | button | stem | side, s);
        GlyphPainter.DrawParts(c, Palette.Indigo.Shade(0.45f), 2.4f * s, strong ? 0f : 1f,
            [(rim, Palette.Sky), (button, Palette.Sky.Shade(0.15f)), (stem, Palette.Sky.Shade(0.2f)), (side, Palette.Sky.Shade(0.15f))]);
        var dial = Circle(x, y + 2 * s, 18 * s);
        c.Fill(dial, Paint.Vertical(y - 16 * s, Rgba.White, y + 20 * s, Rgba.FromHex(0xE4EEF8)));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            float r0 = (i % 3 == 0 ? 12.5f : 14.5f) * s, r1 = 16 * s;
            c.Fill(Line(x + MathF.Cos(a) * r0, y + 2 * s + MathF.Sin(a) * r0, x + MathF.Cos(a) * r1, y + 2 * s + MathF.Sin(a) * r1, 1.8f * s), Palette.Ink.WithAlpha(0.6f));
        }
        c.Fill(Line(x, y + 2 * s, x, y - 11 * s, 3.2f * s), Palette.Ink);
        c.Fill(Line(x, y + 2 * s, x + 8 * s, y + 6 * s, 3.2f * s), Palette.Red);
        c.Fill(Circle(x, y + 2 * s, 3 * s), Palette.Ink);
    }

    /// <summary>The glowing solid frame drawn over a selected tile; <paramref name="strong"/> is
    /// the high-contrast one, wider and edged in black.</summary>
    public static Canvas Highlight(bool strong = false)
    {
        var c = new Canvas(Size, Size);
        var frame = faceShape.Grow(1);
        c.Fill(frame, Palette.Gold.Tint(0.5f).WithAlpha(strong ? 0.22f : 0.16f));
        if (strong) c.Fill(frame.Outline(11), Palette.Ink);
        c.Glow(frame.Outline(4), 5, Rgba.FromHex(0xFFE36A).WithAlpha(0.75f));
        c.Fill(frame.Outline(strong ? 8 : 5), Paint.Vertical(2, Rgba.FromHex(0xFFF3A0), 92, Rgba.FromHex(0xFFB400)));
        c.Fill(frame.Outline(1.6f), Rgba.White.WithAlpha(0.8f));
        return c;
    }

    /// <summary>The hint's marker: bold corner brackets (the selection runs round the whole tile,
    /// so the two differ in shape as well as colour), gold edged with dark ink and a pale glow, so
    /// they read on the cream face, on every picture's colour and on any background behind the board.</summary>
    public static Canvas HintFrame(bool strong = false)
    {
        var c = new Canvas(Size, Size);
        var frame = faceShape.Grow(1);
        var corners = Rect(0, 0, 28, 28) | Rect(68, 0, 28, 28) | Rect(0, 68, 28, 28) | Rect(68, 68, 28, 28);
        var brackets = frame.Outline(strong ? 12 : 9) & corners;
        c.Glow(brackets, 5, Rgba.White.WithAlpha(0.7f));
        c.Fill(brackets.Grow(strong ? 3f : 2f), Palette.Ink);
        c.Fill(brackets, Palette.Gold);
        return c;
    }
}
