/*
 * Paints the portrait backdrops, each as a stack of layers on one canvas: an opaque gradient from
 * Base, then translucent patterns, then a Vignette over everything. Board picks a backdrop by
 * number and Menu paints the one that also shows tiles. Random-looking patterns draw from a
 * Scatter with a fixed seed, so the order and number of draws are part of the picture. Nothing is
 * shared between calls except a canvas the caller passes in, which is painted on and returned.
 */
using Twinlink.Engine;
using static Twinlink.Game.Content.Shape;

namespace Twinlink.Game.Content;

/// <summary>Board backgrounds and the menu backdrop: calm gradients with soft, low-contrast
/// patterns, so the cream tiles stay the brightest thing on screen. Portrait, stretched to
/// the window by the host.</summary>
public static class Backgrounds
{
    /// <summary>
    /// Several patterns use fixed pixel positions, such as the waves in Dunes and the rays in Deep,
    /// so a new size also means revisiting those and the message in Base.
    /// </summary>
    public const int Width = 270, Height = 480;
    /// <summary>
    /// Must match the cases in Board. The art book lists this many backgrounds, and one without a
    /// case would throw only when its pixels are first asked for.
    /// </summary>
    public const int Count = 6;

    /// <summary>Paints board background <paramref name="index"/>, into <paramref name="into"/>
    /// when given (a <see cref="Width"/> x <see cref="Height"/> canvas to reuse; every
    /// background is opaque, so whatever it held is painted over).</summary>
    public static Canvas Board(int index, Canvas? into = null) => index switch
    {
        0 => Bokeh(into),
        1 => Meadow(into),
        2 => Peach(into),
        3 => Night(into),
        4 => Dunes(into),
        5 => Deep(into),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    private static Canvas Base(Canvas? into, uint top, uint mid, uint bottom)
    {
        var c = into ?? new Canvas(Width, Height);
        if (c.Width != Width || c.Height != Height) throw new ArgumentException("a background canvas is 270x480", nameof(into));
        // Compositing keeps (1 - alpha) of the old pixel, so these opaque colours wipe out
        // whatever a reused canvas held. That is why Base has to come first.
        c.FillAll(Paint.Vertical(0, Rgba.FromHex(top), Rgba.FromHex(mid), Height, Rgba.FromHex(bottom)));
        return c;
    }

    private static void Vignette(Canvas c, float strength = 0.28f)
    {
        // Centred at (135, 216), a little above the middle, with radius 297.6. The bottom corners
        // are 296.5 away and the top ones 254.7, so the bottom darkens more. Drawn last, it dims
        // the patterns too.
        c.FillAll(Paint.Radial(Width * 0.5f, Height * 0.45f, Height * 0.62f, Rgba.Clear, Rgba.Clear,
            Rgba.FromHex(0x140A30).WithAlpha(strength), 0.55f));
    }

    /// <summary>A small deterministic generator, so the scattered patterns are the same every run.</summary>
    private struct Scatter(uint seed)
    {
        /// <summary>
        /// The product wraps round in 32 bits. The + 1 gives seed 0 a state of 1; from a state of 0
        /// the shifts in Next would yield 0 for ever.
        /// </summary>
        private uint s = seed * 2654435761u + 1;

        public float Next()
        {
            // Each call changes the state, so keep a Scatter in a plain local: a copy would repeat
            // the same numbers.
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            // The low 24 bits fit a float exactly, giving 0 up to just under 1.
            return (s & 0xFFFFFF) / (float)0x1000000;
        }

        public float Range(float a, float b) => a + (b - a) * Next();
    }

    private static Canvas Bokeh(Canvas? into)
    {
        var c = Base(into, 0x7CC6F6, 0x9FBDF3, 0xC4AEEE);
        var rnd = new Scatter(1);
        for (int i = 0; i < 18; i++)
        {
            // Drawn first because the edge softness depends on it too. Each circle then takes x, y
            // and opacity, in that order; swapping the draws would change the whole pattern.
            float r = rnd.Range(14, 46);
            c.Fill(Circle(rnd.Range(0, Width), rnd.Range(0, Height), r), Rgba.White.WithAlpha(rnd.Range(0.05f, 0.13f)), r * 0.5f);
        }
        Vignette(c, 0.22f);
        return c;
    }

    private static Canvas Meadow(Canvas? into)
    {
        var c = Base(into, 0x98E2B4, 0x6CC9AA, 0x3FA596);
        c.Fill(Stripes(34, 16, 30), Rgba.White.WithAlpha(0.07f), 2);
        // The centre lies above the canvas and the 120-pixel ramp straddles the edge at y = 130,
        // so down the middle the light is full to y = 70 and gone by y = 190.
        c.Fill(Circle(Width * 0.5f, -90, 220), Rgba.White.WithAlpha(0.18f), 120);
        Vignette(c, 0.24f);
        return c;
    }

    private static Canvas Peach(Canvas? into)
    {
        var c = Base(into, 0xFFD7A8, 0xFFB9A0, 0xF58FA0);
        const float step = 30;
        for (int row = 0; row * step < Height + step; row++)
            for (int col = -1; col * step < Width + step; col++)
            {
                // Odd rows move half a step, 15 pixels, to stagger the dots, whose radius grows
                // from 3.5 at the top to 6 at y = 480.
                float x = col * step + (row % 2) * step * 0.5f, y = row * step;
                float r = 3.5f + 2.5f * (y / Height);
                c.Fill(Circle(x, y, r), Rgba.White.WithAlpha(0.16f));
            }
        c.Fill(Circle(Width * 0.8f, Height * 0.15f, 110), Rgba.White.WithAlpha(0.14f), 90);
        Vignette(c, 0.2f);
        return c;
    }

    private static Canvas Night(Canvas? into)
    {
        var c = Base(into, 0x4A3FA8, 0x3A3290, 0x231D5E);
        c.Fill(Circle(Width * 0.25f, Height * 0.2f, 120), Rgba.FromHex(0xB48CFF).WithAlpha(0.18f), 140);
        c.Fill(Circle(Width * 0.85f, Height * 0.75f, 140), Rgba.FromHex(0x5AB4FF).WithAlpha(0.14f), 160);
        var rnd = new Scatter(4);
        for (int i = 0; i < 42; i++)
        {
            float x = rnd.Range(0, Width), y = rnd.Range(0, Height), r = rnd.Range(1, 3.2f);
            float a = rnd.Range(0.25f, 0.7f);
            // All four draws are made before this choice, so it doesn't shift later stars. Radii
            // run from 1 to 3.2, so roughly a quarter take the pointed form.
            if (r > 2.6f) c.Fill(Star(x, y, r * 2.2f, r * 0.5f, 4), Rgba.White.WithAlpha(a));
            else c.Fill(Circle(x, y, r * 0.7f), Rgba.White.WithAlpha(a), 1.2f);
        }
        Vignette(c, 0.3f);
        return c;
    }

    private static Canvas Dunes(Canvas? into)
    {
        var c = Base(into, 0xFFE9A8, 0xFFCB86, 0xF3A56C);
        for (int k = 0; k < 6; k++)
        {
            var wave = BelowWave(90 + k * 72, 9 + k * 1.5f, MathF.PI * 2.4f / Width, k * 1.3f);
            // Tints build up where the shapes overlap: six layers at 0.07 come to 1 - 0.93^6,
            // about 0.35.
            c.Fill(wave, Rgba.FromHex(0xE27A4E).WithAlpha(0.07f), 2);
            c.Fill(wave.Outline(2.5f), Rgba.White.WithAlpha(0.12f), 1.5f);
        }
        Vignette(c, 0.2f);
        return c;
    }

    private static Canvas Deep(Canvas? into)
    {
        var c = Base(into, 0x3FC6E8, 0x2A93CF, 0x1C5FA8);
        for (int i = 0; i < 5; i++)
        {
            float x = 20 + i * 60;
            // Starting at y = -10 keeps the soft upper edge, 7 pixels either side, off the canvas.
            // The paint fades to nothing at y = 408, where the ray ends, so no lower edge shows.
            var ray = Polygon(x, -10, x + 26, -10, x + 70, Height * 0.85f, x + 10, Height * 0.85f);
            c.Fill(ray, Paint.Vertical(0, Rgba.White.WithAlpha(0.07f), Height * 0.85f, Rgba.White.WithAlpha(0f)), 14);
        }
        var rnd = new Scatter(6);
        for (int i = 0; i < 16; i++)
        {
            float r = rnd.Range(5, 16);
            c.Fill(Ring(rnd.Range(0, Width), rnd.Range(Height * 0.2f, Height), r, 2f), Rgba.White.WithAlpha(rnd.Range(0.1f, 0.22f)), 1.2f);
        }
        Vignette(c, 0.26f);
        return c;
    }

    /// <summary>The menu backdrop: a violet sky with a glow behind the title and faint tiles.</summary>
    public static Canvas Menu(Canvas[] tiles, Canvas? into = null)
    {
        var c = Base(into, 0x6C4FD8, 0x4F3CB6, 0x2C2278);
        c.Fill(Circle(Width * 0.5f, Height * 0.24f, 150), Rgba.FromHex(0xFFD6F5).WithAlpha(0.22f), 200);
        c.Fill(Rays(Width * 0.5f, Height * 0.24f, 20, 4), Rgba.White.WithAlpha(0.035f), 3);
        var rnd = new Scatter(9);
        for (int i = 0; i < tiles.Length; i++)
        {
            // Even tiles go near the left edge and odd ones near the right, evenly spaced
            // downwards: with 8 tiles, y is 48 + 51 * i, give or take 15. The float factor comes
            // first, so i / tiles.Length is not an integer division.
            float x = (i % 2 == 0 ? rnd.Range(12, 70) : rnd.Range(Width - 70, Width - 12)), y = Height * (0.1f + 0.85f * i / tiles.Length) + rnd.Range(-15, 15);
            c.DrawTransformed(tiles[i], x, y, rnd.Range(0.28f, 0.42f), rnd.Range(-25, 25), 0.12f);
        }
        for (int i = 0; i < 30; i++)
        {
            // Continues the tiles' sequence, at four draws a tile, so changing the number of tiles
            // also moves these stars.
            float x = rnd.Range(0, Width), y = rnd.Range(0, Height), r = rnd.Range(1, 3);
            c.Fill(Star(x, y, r * 2.2f, r * 0.5f, 4), Rgba.White.WithAlpha(rnd.Range(0.2f, 0.6f)));
        }
        Vignette(c, 0.3f);
        return c;
    }
}
