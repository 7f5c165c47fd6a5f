/*
 * Measures how far apart the painted tile pictures look under five kinds of vision and fails if
 * any pair comes too close. Each tile is averaged down to 32 by 32 pixels in linear light and
 * turned into Lab colours by a Vision function, while SmallMask works out which small pixels its
 * glyph covers. Difference then compares two such tiles under their masks. Colours pass between
 * the steps sRGB-encoded, and each Vision function decodes its own input. A second test checks the
 * simulations themselves, on which the first relies.
 */
using Twinlink.Engine;
using Twinlink.Game.Content;
using Xunit.Abstractions;

namespace Twinlink.Tests.Content;

/// <summary>
/// The tile pictures stay apart as players with the three common colour-vision deficiencies, or
/// a greyscale screen, see them. Each painted tile is shrunk to the size of a small late-level
/// tile, seen through each simulation, and compared with every other: the difference of two
/// pictures is the mean CIELAB distance over the pixels either glyph covers, at the best of small
/// shifts (so only what they show counts, not where it sits).
/// </summary>
public class PictureDistinctnessTests(ArtBookFixture fixture, ITestOutputHelper output) : IClassFixture<ArtBookFixture>
{
    private const int P = ArtBook.PictureCount;
    private const int Small = 32;
    /// <summary>
    /// Whole-number division: the tile size must be a multiple of 32, or the blocks would miss its
    /// right and bottom edges.
    /// </summary>
    private const int Scale = TileArt.Size / Small;

    /// <summary>The smallest difference allowed between two pictures under any simulation.</summary>
    private const float LeastDifference = 13f;

    [Fact]
    public void Every_two_pictures_differ_under_each_colour_vision_simulation_and_in_greyscale()
    {
        var art = fixture.Art;
        // Masks depend on shape and not on colour, so one set serves every simulation. Sprite i
        // and glyph i must be the same picture for the pairing to hold.
        var masks = Enumerable.Range(0, P).Select(SmallMask).ToArray();
        var failures = new List<string>();
        foreach (var vision in Vision.All)
        {
            var tiles = art.spriteItem.Select(s => SmallLab(s, vision.see)).ToArray();
            // Starts at the largest float so that the first pair replaces it.
            var (least, a, b) = (float.MaxValue, 0, 0);
            var all = new List<(float d, int i, int j)>();
            for (int i = 0; i < P; i++)
                for (int j = i + 1; j < P; j++)
                {
                    var d = Difference(tiles[i], tiles[j], masks[i], masks[j]);
                    all.Add((d, i, j));
                    if (d < least) (least, a, b) = (d, i, j);
                }
            // With the variable set, the six closest pairs are also listed, which helps when
            // retuning a picture.
            if (Environment.GetEnvironmentVariable("TWINLINK_DUMP_ART") != null)
                foreach (var (d, i, j) in all.OrderBy(t => t.d).Take(6)) output.WriteLine($"  {d:0.0} {TileGlyphs.Name(i)} {TileGlyphs.Name(j)}");
            output.WriteLine($"{vision.name}: smallest difference {least:0.0} ({TileGlyphs.Name(a)} and {TileGlyphs.Name(b)})");
            // Collected rather than asserted here, so one run reports the closest pair of each
            // failing simulation.
            if (least < LeastDifference) failures.Add($"{vision.name}: {TileGlyphs.Name(a)} and {TileGlyphs.Name(b)} differ by {least:0.0}");
        }
        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }

    [Fact]
    public void The_simulations_do_what_they_model()
    {
        // Red and green collapse for protanopes and deuteranopes, blue and green for tritanopes;
        // each keeps white white.
        var red = Rgba.FromHex(0xE8383D);
        var green = Rgba.FromHex(0x3DBB4C);
        var sky = Rgba.FromHex(0x2FB4F0);
        float Gap(Func<Rgba, Lab> see, Rgba x, Rgba y) => see(x).DistanceTo(see(y));
        // Simulations are picked by position: 0 normal, 1 protanopia, 2 deuteranopia, 3
        // tritanopia, 4 greyscale. Reordering Vision.All would break the checks below.
        var normal = Vision.All[0].see;
        foreach (var v in Vision.All)
            Assert.True(v.see(Rgba.White).DistanceTo(normal(Rgba.White)) < 1.5f, v.name);
        Assert.True(Gap(Vision.All[1].see, red, green) < Gap(normal, red, green) * 0.6f);
        Assert.True(Gap(Vision.All[2].see, red, green) < Gap(normal, red, green) * 0.6f);
        Assert.True(Gap(Vision.All[3].see, green, sky) < Gap(normal, green, sky) * 0.8f);
        Assert.True(Vision.All[4].see(red).DistanceTo(Vision.All[4].see(green)) < 25f);
    }

    /// <summary>
    /// Places the glyph where the tile has it, grows it by 2.6 to take in a margin round it, and
    /// reduces the full-size mask block by block.
    /// </summary>
    private static bool[] SmallMask(int code)
    {
        var full = TileGlyphs.Glyph(code).Move(TileArt.GlyphX, TileArt.GlyphY).Grow(2.6f).Bake(TileArt.Size, TileArt.Size).Mask();
        var mask = new bool[Small * Small];
        for (int y = 0; y < Small; y++)
            for (int x = 0; x < Small; x++)
            {
                int n = 0;
                for (int v = 0; v < Scale; v++)
                    for (int u = 0; u < Scale; u++)
                        if (full[(y * Scale + v) * TileArt.Size + x * Scale + u]) n++;
                // A small pixel counts once a third of its block is covered. With a Scale of 4, 6
                // of 16 is enough (18 >= 16) and 5 is not (15 < 16).
                mask[y * Small + x] = n * 3 >= Scale * Scale;
            }
        return mask;
    }

    /// <summary>The tile over the board's dark backdrop, box-filtered to the small size in linear
    /// light, then seen through the simulation.</summary>
    private static Lab[] SmallLab(Sprite s, Func<Rgba, Lab> see)
    {
        // Decoded once, as the mixing below is done in linear light.
        var backdrop = Linear(Rgba.FromHex(0x2B2140));
        var lab = new Lab[Small * Small];
        for (int y = 0; y < Small; y++)
            for (int x = 0; x < Small; x++)
            {
                float r = 0, g = 0, b = 0;
                for (int v = 0; v < Scale; v++)
                    for (int u = 0; u < Scale; u++)
                    {
                        int i = ((y * Scale + v) * s.Width + x * Scale + u) * 4;
                        var c = Linear(Rgba.FromBytes(s.Pixels[i], s.Pixels[i + 1], s.Pixels[i + 2]));
                        float a = s.Pixels[i + 3] / 255f;
                        // Alpha is straight, so it weights the tile's colour here: at 0 only the
                        // backdrop counts, at 1 only the tile.
                        r += c.r * a + backdrop.r * (1 - a);
                        g += c.g * a + backdrop.g * (1 - a);
                        b += c.b * a + backdrop.b * (1 - a);
                    }
                float n = Scale * Scale;
                // The mean is linear but the simulations expect encoded colour and decode it
                // themselves, so it must be encoded first or it would be decoded twice.
                lab[y * Small + x] = see(Encoded(new Rgba(r / n, g / n, b / n)));
            }
        return lab;
    }

    /// <summary>
    /// Tries the nine shifts of up to one pixel each way and keeps the smallest mean distance, so
    /// two pictures do not pass as different merely because one sits a pixel off.
    /// </summary>
    private static float Difference(Lab[] a, Lab[] b, bool[] ma, bool[] mb)
    {
        float best = float.MaxValue;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                float sum = 0;
                int n = 0;
                // Leaving out the border keeps the shifted index inside the tile: y = 30 with dy =
                // 1 reads row 31, the last.
                for (int y = 1; y < Small - 1; y++)
                    for (int x = 1; x < Small - 1; x++)
                    {
                        int i = y * Small + x, j = (y + dy) * Small + x + dx;
                        // Pixels that neither glyph covers are skipped; the tile face they share
                        // would pull the mean down.
                        if (!ma[i] && !mb[j]) continue;
                        sum += a[i].DistanceTo(b[j]);
                        n++;
                    }
                // If no pixel was covered, n is 0 and the result is 0 rather than NaN, so the pair
                // counts as identical.
                best = MathF.Min(best, sum / Math.Max(n, 1));
            }
        return best;
    }

    /// <summary>
    /// A colour in CIELAB. The distance is the plain Euclidean one, in which black and white lie
    /// 100 apart.
    /// </summary>
    internal readonly record struct Lab(float L, float A, float B)
    {
        public float DistanceTo(Lab o) => MathF.Sqrt((L - o.L) * (L - o.L) + (A - o.A) * (A - o.A) + (B - o.B) * (B - o.B));
    }

    /// <summary>Normal vision, the three dichromacies (full-severity matrices of Machado, Oliveira and
    /// Fernandes, 2009, on linear RGB) and greyscale (luminance).</summary>
    internal static class Vision
    {
        /// <summary>
        /// Each function takes an encoded colour. The rows of each matrix add up to 1 within
        /// rounding, which keeps white white, and greyscale repeats one row so that all three
        /// channels come out equal.
        /// </summary>
        public static readonly (string name, Func<Rgba, Lab> see)[] All =
        [
            ("normal", c => ToLab(Linear(c))),
            ("protanopia", c => Through(c, 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f)),
            ("deuteranopia", c => Through(c, 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f)),
            ("tritanopia", c => Through(c, 1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f)),
            ("greyscale", c => Through(c, 0.2126f, 0.7152f, 0.0722f, 0.2126f, 0.7152f, 0.0722f, 0.2126f, 0.7152f, 0.0722f)),
        ];

        /// <summary>
        /// Multiplies the linear colour by a 3 by 3 matrix given row by row. Negative weights can
        /// leave the range: full blue under protanopia gives a red of about -0.205, which is
        /// clamped to 0.
        /// </summary>
        private static Lab Through(Rgba c, params float[] m)
        {
            var l = Linear(c);
            var s = new Rgba(
                Math.Clamp(m[0] * l.r + m[1] * l.g + m[2] * l.b, 0, 1),
                Math.Clamp(m[3] * l.r + m[4] * l.g + m[5] * l.b, 0, 1),
                Math.Clamp(m[6] * l.r + m[7] * l.g + m[8] * l.b, 0, 1));
            return ToLab(s);
        }

        /// <summary>
        /// Takes linear RGB. Dividing by the white point makes white come out as x = y = z = 1, or
        /// nearly, hence L = 100 with A and B near 0.
        /// </summary>
        private static Lab ToLab(Rgba l)
        {
            float x = (0.4124f * l.r + 0.3576f * l.g + 0.1805f * l.b) / 0.95047f;
            float y = 0.2126f * l.r + 0.7152f * l.g + 0.0722f * l.b;
            float z = (0.0193f * l.r + 0.1192f * l.g + 0.9505f * l.b) / 1.08883f;
            // The straight part near zero avoids the cube root's endless slope there. F(0) is
            // 16/116, which gives black an L of 0.
            static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
            float fx = F(x), fy = F(y), fz = F(z);
            return new Lab(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
        }
    }

    /// <summary>
    /// Decodes sRGB channel by channel; 0.5 becomes about 0.214.
    /// </summary>
    private static Rgba Linear(Rgba c)
    {
        static float L(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return new Rgba(L(c.r), L(c.g), L(c.b));
    }

    /// <summary>
    /// The inverse of Linear. An even mix of black and white, 0.5 in linear light, encodes to about
    /// 0.735.
    /// </summary>
    private static Rgba Encoded(Rgba c)
    {
        static float E(float v) => v <= 0.0031308f ? v * 12.92f : 1.055f * MathF.Pow(v, 1 / 2.4f) - 0.055f;
        return new Rgba(E(c.r), E(c.g), E(c.b));
    }
}
