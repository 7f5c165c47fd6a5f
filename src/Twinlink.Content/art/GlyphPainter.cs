using Twinlink.Engine;
using static Twinlink.Game.Content.Shape;

namespace Twinlink.Game.Content;

/// <summary>The one look every coloured glyph shares: soft drop shadow, dark rim in the
/// glyph's own hue, a top-lit gradient, a rounded bevel and a gloss on the upper half.</summary>
public static class GlyphPainter
{
    /// <summary>Paints a glyph of one colour; the shape is in canvas coordinates.</summary>
    public static void Draw(Canvas c, Shape shape, Rgba colour, float rim = 2.6f, float shadow = 1f)
    {
        var baked = shape.Bake(c.Width, c.Height, 14);
        var b = baked.Bounds;
        if (shadow > 0) c.Shadow(baked.Grow(rim), 0, 2.5f, 4f, Palette.Ink.WithAlpha(0.30f * shadow));
        c.Fill(baked.Grow(rim), colour.Shade(0.52f));
        c.Fill(baked, Paint.Vertical(b.Y0, colour.Tint(0.38f), colour, b.Y1, colour.Shade(0.16f), 0.45f));
        c.Bevel(baked, 5.5f, 0.42f);
        Gloss(c, baked, b);
    }

    /// <summary>A glyph made of parts of different colours under one shared rim.</summary>
    public static void DrawParts(Canvas c, Rgba rimColour, float rim, params (Shape shape, Rgba colour)[] parts) =>
        DrawParts(c, rimColour, rim, 1f, parts);

    /// <summary>The same, with the drop shadow's strength (0 for none).</summary>
    public static void DrawParts(Canvas c, Rgba rimColour, float rim, float shadow, (Shape shape, Rgba colour)[] parts)
    {
        var all = Union([.. parts.Select(p => p.shape)]).Bake(c.Width, c.Height, 14);
        var b = all.Bounds;
        if (shadow > 0) c.Shadow(all.Grow(rim), 0, 2.5f, 4f, Palette.Ink.WithAlpha(0.30f * shadow));
        c.Fill(all.Grow(rim), rimColour);
        foreach (var (shape, colour) in parts)
        {
            var pb = shape.Bounds;
            c.Fill(shape, Paint.Vertical(pb.Y0, colour.Tint(0.3f), colour, pb.Y1, colour.Shade(0.18f), 0.45f));
        }
        c.Bevel(all, 5f, 0.38f);
        Gloss(c, all, b);
    }

    private static void Gloss(Canvas c, Shape shape, Box b)
    {
        float w = b.X1 - b.X0, h = b.Y1 - b.Y0;
        var spot = Ellipse(b.X0 + w * 0.42f, b.Y0 + h * 0.2f, w * 0.42f, h * 0.26f);
        c.Fill(shape.Shrink(2.5f) & spot, Rgba.White, 2f, 0.32f);
    }
}
