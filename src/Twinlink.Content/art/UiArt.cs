using Twinlink.Engine;
using static Twinlink.Game.Content.Shape;

namespace Twinlink.Game.Content;

/// <summary>Buttons, panels, bars and the small pictures of the interface. Wide pieces keep
/// their middle columns (and tall ones their middle rows) uniform, so they can be drawn
/// nine-sliced: see the border constants.</summary>
public static class UiArt
{
    public const int ButtonWidth = 360, ButtonHeight = 96;

    /// <summary>Left and right caps of a pill button that must not stretch.</summary>
    public const int ButtonBorder = 48;

    public const int IconSize = 96;
    public const int PanelWidth = 480, PanelHeight = 600;

    /// <summary>Border of the panel that must not stretch.</summary>
    public const int PanelBorder = 56;

    public const int SliderWidth = 420, SliderHeight = 48;

    /// <summary>The fill sprites are the slider's inside: its size less this inset on every side.</summary>
    public const int SliderInset = 6;

    public static readonly Rgba ButtonGreen = Rgba.FromHex(0x45C23E);
    public static readonly Rgba ButtonOrange = Rgba.FromHex(0xFF9A1F);
    public static readonly Rgba ButtonBlue = Rgba.FromHex(0x3C8CF0);
    public static readonly Rgba ButtonRed = Rgba.FromHex(0xF04646);
    public static readonly Rgba ButtonPurple = Rgba.FromHex(0x9A55E0);

    /// <summary>A raised glossy body of any outline: dark rim, thick lower edge, lit face.</summary>
    private static void Raised(Canvas c, Shape face, Rgba colour, float depth)
    {
        var b = face.Bounds;
        var body = face | face.Move(0, depth);
        c.Shadow(body, 0, 2, 5, Palette.Ink.WithAlpha(0.4f));
        c.Fill(body.Grow(1.5f), colour.Shade(0.6f));
        c.Fill(face.Move(0, depth), colour.Shade(0.32f));
        c.Fill(face, Paint.Vertical(b.Y0, colour.Tint(0.32f), colour, b.Y1, colour.Shade(0.08f), 0.55f));
        c.Bevel(face, 6, 0.32f);
        float h = b.Y1 - b.Y0;
        var gloss = face.Shrink(5) & Rect(b.X0, b.Y0, b.X1 - b.X0, h * 0.46f);
        c.Fill(gloss, Paint.Vertical(b.Y0, Rgba.White.WithAlpha(0.42f), b.Y0 + h * 0.46f, Rgba.White.WithAlpha(0.08f)), 1.5f);
    }

    /// <summary>A pill button with no text; the host writes the label on it.</summary>
    public static Canvas Pill(Rgba colour)
    {
        const int narrow = 2 * ButtonBorder + 9;
        var c = new Canvas(narrow, ButtonHeight);
        Raised(c, Rect(5, 3, narrow - 10, 80, 40), colour, 7);
        return c.Widen(ButtonWidth);
    }

    /// <summary>A square button with a white symbol.</summary>
    public static Canvas IconButton(Icon icon, Rgba colour) => IconButton(icon, colour, IconButtonBase(colour));

    /// <summary>The square button with no symbol, to share between icons of one colour.</summary>
    public static Canvas IconButtonBase(Rgba colour)
    {
        var c = new Canvas(IconSize, IconSize);
        Raised(c, Rect(5, 3, 86, 80, 24), colour, 7);
        return c;
    }

    /// <summary>A symbol painted on a copy of a blank button of the same colour.</summary>
    public static Canvas IconButton(Icon icon, Rgba colour, Canvas blank)
    {
        var c = blank.Clone();
        var glyph = IconGlyphs.Glyph(icon).Scale(0.82f).Move(48, 43);
        var baked = glyph.Bake(IconSize, IconSize, 8);
        c.Shadow(baked, 0, 2.5f, 3, colour.Shade(0.7f).WithAlpha(0.55f));
        c.Fill(baked, Paint.Vertical(20, Rgba.White, 70, Rgba.FromHex(0xE9EEF7)));
        return c;
    }

    /// <summary>A small coloured symbol for counters and labels (no button behind it).</summary>
    public static Canvas Badge(Shape glyph, Rgba colour, int size = 64)
    {
        var c = new Canvas(size, size);
        float s = size / 72f;
        GlyphPainter.Draw(c, glyph.Scale(s).Move(size * 0.5f, size * 0.47f), colour, 2.4f * s);
        return c;
    }

    /// <summary>The settings tick box, ticked or empty.</summary>
    public static Canvas Toggle(bool on)
    {
        var c = new Canvas(IconSize, IconSize);
        var box = Rect(8, 6, 80, 76, 20);
        if (on)
        {
            Raised(c, box, ButtonGreen, 6);
            var tick = (Line(-17, 1, -5, 13, 11) | Line(-5, 13, 18, -13, 11)).Move(48, 43);
            c.Shadow(tick, 0, 2.5f, 3, ButtonGreen.Shade(0.7f).WithAlpha(0.55f));
            c.Fill(tick, Rgba.White);
        }
        else
        {
            var body = box | box.Move(0, 6);
            c.Shadow(body, 0, 2, 5, Palette.Ink.WithAlpha(0.35f));
            c.Fill(body.Grow(1.5f), Rgba.FromHex(0x6B6F80));
            c.Fill(box.Move(0, 6), Rgba.FromHex(0x9A9EAE));
            c.Fill(box, Paint.Vertical(6, Rgba.FromHex(0xC9CCD6), 82, Rgba.FromHex(0xE6E8EE)));
            // A pressed-in look: the inner shadow sits on the upper edge.
            c.Fill(box - box.Move(0, 5), Palette.Ink.WithAlpha(0.18f), 3);
        }
        return c;
    }

    /// <summary>A rounded cream card with a dark rim, for dialogs.</summary>
    public static Canvas Panel()
    {
        const int narrow = 2 * PanelBorder + 9;
        var c = new Canvas(narrow, PanelHeight);
        var outer = Rect(6, 4, narrow - 12, PanelHeight - 14, 44);
        var inner = outer.Shrink(10);
        c.Shadow(outer, 0, 4, 8, Palette.Ink.WithAlpha(0.45f));
        c.Fill(outer, Paint.Vertical(4, Rgba.FromHex(0x6A4FC8), PanelHeight - 10, Rgba.FromHex(0x3F2C8A)));
        c.Bevel(outer, 6, 0.3f);
        c.Fill(inner.Grow(2), Rgba.FromHex(0x2E2066));
        c.Fill(inner, Paint.Vertical(14, Rgba.FromHex(0xFFFBF2), PanelHeight - 20, Rgba.FromHex(0xF6E9CF)));
        c.Fill(inner - inner.Move(0, 6), Rgba.FromHex(0x8A6A3A).WithAlpha(0.16f), 4);
        return c.Widen(PanelWidth);
    }

    /// <summary>A ribbon for a panel's title, the host writes the title on it.</summary>
    public static Canvas Ribbon(Rgba colour, int width = 440, int height = 110)
    {
        int full = width;
        width = 2 * 96 + 9;
        var c = new Canvas(width, height);
        float w = width, mid = height * 0.5f;
        var tailL = Polygon(6, mid - 18, 70, mid - 18, 70, mid + 34, 6, mid + 34, 26, mid + 8);
        var tailR = Polygon(w - 6, mid - 18, w - 70, mid - 18, w - 70, mid + 34, w - 6, mid + 34, w - 26, mid + 8);
        c.Shadow(tailL | tailR, 0, 3, 5, Palette.Ink.WithAlpha(0.35f));
        c.Fill(tailL.Grow(1.5f) | tailR.Grow(1.5f), colour.Shade(0.6f));
        c.Fill(tailL | tailR, Paint.Vertical(mid - 18, colour.Shade(0.12f), mid + 34, colour.Shade(0.3f)));
        var fold = Polygon(48, mid + 22, 70, mid + 34, 70, mid + 22) | Polygon(w - 48, mid + 22, w - 70, mid + 34, w - 70, mid + 22);
        c.Fill(fold, colour.Shade(0.5f));
        var band = Rect(48, mid - 40, w - 96, 62, 12);
        Raised(c, band, colour, 0);
        return c.Widen(full);
    }

    /// <summary>The strip along the top of the play screen, uniform across so it can stretch.</summary>
    public static Canvas TopBar(int width = 540, int height = 112)
    {
        int full = width;
        width = 9;
        var c = new Canvas(width, height);
        var bar = Rect(-20, -20, width + 40, height - 10 + 20, 0);
        c.Shadow(bar, 0, 3, 8, Palette.Ink.WithAlpha(0.35f));
        c.Fill(bar, Paint.Vertical(0, Rgba.FromHex(0x2A2168).WithAlpha(0.92f), height - 10, Rgba.FromHex(0x3E318C).WithAlpha(0.86f)));
        c.Fill(Rect(-20, height - 14, width + 40, 4), Rgba.FromHex(0x8F7DF0).WithAlpha(0.9f));
        c.Fill(Rect(-20, height - 10, width + 40, 2), Rgba.FromHex(0x1C1448).WithAlpha(0.8f));
        return c.Widen(full);
    }

    /// <summary>A dark capsule that holds a number (score, stars, hints) in the top bar.</summary>
    public static Canvas CounterPill(int width = 200, int height = 60)
    {
        int full = width;
        width = height + 9;
        var c = new Canvas(width, height);
        var pill = Rect(2, 2, width - 4, height - 4, (height - 4) * 0.5f);
        c.Fill(pill, Rgba.FromHex(0x140E38).WithAlpha(0.6f));
        c.Fill(pill - pill.Move(0, 4), Rgba.Black.WithAlpha(0.3f), 3);
        c.Stroke(pill.Shrink(0.75f), 1.5f, Rgba.White.WithAlpha(0.18f));
        return c.Widen(full);
    }

    public static Canvas SliderBackground()
    {
        const int narrow = SliderHeight + 9;
        var c = new Canvas(narrow, SliderHeight);
        var trough = Rect(1, 1, narrow - 2, SliderHeight - 2, (SliderHeight - 2) * 0.5f);
        c.Fill(trough, Rgba.FromHex(0x2C2270).WithAlpha(0.9f));
        var inside = trough.Shrink(SliderInset - 1);
        c.Fill(inside, Rgba.FromHex(0x120C3A).WithAlpha(0.8f));
        c.Fill(inside - inside.Move(0, 4), Rgba.Black.WithAlpha(0.35f), 3);
        c.Stroke(trough.Shrink(0.75f), 1.5f, Rgba.White.WithAlpha(0.22f));
        return c.Widen(SliderWidth);
    }

    /// <summary>One colour of the time bar's fill, sized to the slider's inside.</summary>
    public static Canvas SliderFill(Rgba colour)
    {
        int full = SliderWidth - 2 * SliderInset, h = SliderHeight - 2 * SliderInset, w = h + 9;
        var c = new Canvas(w, h);
        var bar = Rect(0, 0, w, h, h * 0.5f);
        c.Fill(bar, Paint.Vertical(0, colour.Tint(0.35f), colour, h, colour.Shade(0.25f), 0.5f));
        c.Fill(bar.Shrink(3) & Rect(0, 0, w, h * 0.45f), Rgba.White.WithAlpha(0.35f), 1.5f);
        c.Stroke(bar.Shrink(0.75f), 1.5f, colour.Shade(0.45f).WithAlpha(0.8f));
        return c.Widen(full);
    }

    /// <summary>A star of the level-end panel, lit or waiting.</summary>
    public static Canvas StarIcon(bool on, int size = 128)
    {
        var c = new Canvas(size, size);
        float s = size / 128f;
        var star = Star(0, 4, 56, 25).Grow(5).Scale(s).Move(size * 0.5f, size * 0.5f).Bake(size, size, 16 * s);
        if (on)
        {
            c.Glow(star, 10 * s, Rgba.FromHex(0xFFE27A).WithAlpha(0.55f));
            GlyphPainter.Draw(c, star, Palette.Gold, 3.2f * s);
        }
        else
        {
            c.Fill(star.Grow(3 * s), Rgba.FromHex(0x2B2450).WithAlpha(0.75f));
            c.Fill(star, Paint.Vertical(8 * s, Rgba.FromHex(0x7E78A0), 120 * s, Rgba.FromHex(0x5A5480)));
            c.Fill(star - star.Move(0, 5 * s), Rgba.Black.WithAlpha(0.3f), 3);
        }
        return c;
    }

    /// <summary>A soft white dot for particles; tinted when drawn.</summary>
    public static Canvas Dot(int size = 32)
    {
        var c = new Canvas(size, size);
        float h = size * 0.5f;
        c.Fill(Circle(h, h, h - 0.5f), Paint.Radial(h, h, h, Rgba.White, Rgba.White.WithAlpha(0.55f), Rgba.White.WithAlpha(0f), 0.45f));
        return c;
    }

    /// <summary>The rocket that flies from a rocket tile; nose up (+y in the world).</summary>
    public static Canvas FlyingRocket()
    {
        var c = new Canvas(48, 96);
        c.Glow(Ellipse(24, 74, 7, 14), 10, Palette.Orange.WithAlpha(0.6f));
        c.Fill(Ellipse(24, 76, 6, 16), Paint.Vertical(60, Palette.Yellow.Tint(0.6f), 92, Palette.Orange.WithAlpha(0f)));
        var parts = TileArt.RocketParts(1.05f).Select(p => (p.shape.Move(24, 36), p.colour)).ToArray();
        GlyphPainter.DrawParts(c, Palette.Ink.Tint(0.1f), 2.2f, parts);
        return c;
    }
}
