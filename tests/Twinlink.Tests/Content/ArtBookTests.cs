using System.Security.Cryptography;
using Twinlink.Engine;
using Twinlink.Game.Content;

namespace Twinlink.Tests.Content;

/// <summary>The art is painted once for all these tests: it is deterministic (the first test
/// checks that) and nothing here changes it.</summary>
public class ArtBookFixture
{
    public ArtBook Art { get; } = ArtBook.Build();
}

public class ArtBookTests(ArtBookFixture fixture) : IClassFixture<ArtBookFixture>
{
    private readonly ArtBook art = fixture.Art;
    private const int P = ArtBook.PictureCount;

    [Fact]
    public void Painting_twice_gives_the_same_pixels_and_every_sprite_has_its_own_name()
    {
        // The fixture painted on all cores; this one paints on one, so it also shows that
        // sharing the work out changes nothing.
        var again = ArtBook.Build(parallel: false);
        var first = art.AllSprites().ToList();
        var second = again.AllSprites().ToList();
        Assert.Equal(first.Select(s => s.Name), second.Select(s => s.Name));
        for (int i = 0; i < first.Count; i++)
            Assert.True(SHA256.HashData(first[i].Pixels).SequenceEqual(SHA256.HashData(second[i].Pixels)), first[i].Name);
        Assert.Equal(first.Count, first.Select(s => s.Name).Distinct().Count());
    }

    [Fact]
    public void Every_sprite_has_the_size_the_screens_draw_it_at()
    {
        var expected = new List<(Sprite s, int w, int h)>
        {
            (art.SpriteRocket, 96, 96), (art.SpriteFind, 96, 96), (art.SpriteTime, 96, 96), (art.SpriteSelected, 96, 96),
            (art.SpriteFlyingRocket, 48, 96), (art.SpriteDot, 32, 32), (art.onStar, 128, 128), (art.offStar, 128, 128),
            (art.MenuBackground, 270, 480), (art.Panel, 480, 600), (art.SliderBackground, 420, 48),
            (art.ToggleOn, 96, 96), (art.ToggleOff, 96, 96), (art.TitlePlate, 500, 250), (art.TopBar, 540, 112),
        };
        expected.AddRange(art.spriteItem.Select(s => (s, 96, 96)));
        expected.AddRange(art.spriteBG.Select(s => (s, 270, 480)));
        expected.AddRange(art.spriteSliderList.Select(s => (s, 408, 36)));
        expected.AddRange(new[] { art.ButtonGreen, art.ButtonOrange, art.ButtonBlue, art.ButtonRed, art.ButtonPurple }.Select(s => (s, 360, 96)));
        expected.AddRange(Enum.GetValues<Icon>().Select(i => (art.IconButton(i), 96, 96)));
        expected.AddRange(new[] { art.BadgeLife, art.BadgeHint, art.BadgeStar, art.BadgeTime }.Select(s => (s, 64, 64)));
        foreach (var (s, w, h) in expected) Assert.True(s.Width == w && s.Height == h, $"{s.Name} is {s.Width}x{s.Height}, wanted {w}x{h}");

        Assert.Equal(P, art.spriteItem.Length);
        Assert.Equal(Backgrounds.Count, art.spriteBG.Length);
        Assert.Equal(3, art.spriteSliderList.Length);
    }

    /// <summary>Tiles are told apart by shape: no two glyph silhouettes overlap much even
    /// when slid onto each other, and glyphs that share a shape never share a hue.</summary>
    [Fact]
    public void Tile_pictures_differ_in_shape_and_shapes_that_repeat_differ_in_colour()
    {
        var masks = Enumerable.Range(0, P).Select(code => TileGlyphs.Glyph(code).Move(48, 48).Bake(96, 96).Mask()).ToArray();
        foreach (var m in masks) Assert.InRange(m.Count(b => b), 600, 3600); // big enough to read, inside the face

        for (int a = 0; a < P; a++)
            for (int b = a + 1; b < P; b++)
            {
                float overlap = BestOverlap(masks[a], masks[b]);
                if (Environment.GetEnvironmentVariable("TWINLINK_DUMP_ART") != null && overlap > 0.6f) Console.WriteLine($"overlap {TileGlyphs.Name(a)} {TileGlyphs.Name(b)} {overlap:0.00}");
                Assert.True(overlap < 0.8f, $"{TileGlyphs.Name(a)} and {TileGlyphs.Name(b)} overlap {overlap:0.00}");
                if (TileGlyphs.Name(a) == TileGlyphs.Name(b))
                    Assert.True(HueGap(TileGlyphs.Colour(a), TileGlyphs.Colour(b)) > 60, $"{a} and {b} share shape and hue");
            }
    }

    /// <summary>Intersection over union, at the best of small shifts (so two shapes that
    /// differ only by where they sit count as the same).</summary>
    private static float BestOverlap(bool[] a, bool[] b)
    {
        float best = 0;
        for (int dy = -4; dy <= 4; dy += 2)
            for (int dx = -4; dx <= 4; dx += 2)
            {
                int both = 0, either = 0;
                for (int y = 8; y < 88; y++)
                    for (int x = 8; x < 88; x++)
                    {
                        bool pa = a[y * 96 + x], pb = b[(y + dy) * 96 + x + dx];
                        if (pa && pb) both++;
                        if (pa || pb) either++;
                    }
                best = MathF.Max(best, both / (float)either);
            }
        return best;
    }

    private static float HueGap(Rgba a, Rgba b)
    {
        float d = MathF.Abs(a.Hue() - b.Hue()) % 360;
        return d > 180 ? 360 - d : d;
    }

    [Fact]
    public void The_effect_colour_of_each_picture_is_the_colour_the_tile_shows()
    {
        Assert.Equal(P + 3, art.colorEffectList.Length);
        for (int code = 0; code < P; code++)
        {
            var sprite = art.spriteItem[code];
            var mask = TileGlyphs.Glyph(code).Move(TileArt.GlyphX, TileArt.GlyphY).Shrink(4).Bake(96, 96).Mask();
            var hues = new List<float>();
            for (int i = 0; i < mask.Length; i++)
            {
                if (!mask[i]) continue;
                var c = Rgba.FromBytes(sprite.Pixels[i * 4], sprite.Pixels[i * 4 + 1], sprite.Pixels[i * 4 + 2]);
                float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
                if (max - min > 0.25f) hues.Add(c.Hue());
            }
            Assert.True(hues.Count > 100, $"{TileGlyphs.Name(code)} shows little colour");
            hues.Sort();
            float shown = hues[hues.Count / 2];
            float gap = MathF.Abs(shown - art.colorEffectList[code].Hue()) % 360;
            Assert.True(MathF.Min(gap, 360 - gap) < 20, $"{TileGlyphs.Name(code)} shows hue {shown:0}, effect colour {art.colorEffectList[code].Hue():0}");
        }
        foreach (var c in art.colorEffectList) Assert.Equal(1f, c.a);
    }

    [Fact]
    public void Runs_of_eight_codes_use_eight_different_hues()
    {
        // Early levels use the lowest codes; each of them must stand apart by colour as well.
        for (int start = 0; start < P; start += 8)
            for (int a = start; a < start + 8; a++)
                for (int b = a + 1; b < start + 8; b++)
                    Assert.True(HueGap(TileGlyphs.Colour(a), TileGlyphs.Colour(b)) > 15, $"{a} and {b}");
    }

    private static float Alpha(Sprite s, int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3] / 255f;

    private static int OpaqueSpan(Sprite s, int y)
    {
        int n = 0;
        for (int x = 0; x < s.Width; x++) if (Alpha(s, x, y) > 0.5f) n++;
        return n;
    }

    /// <summary>The selection, the hint and a bonus tile's frame are told apart by where they draw,
    /// not only by colour: their masks hardly overlap, and the high-contrast forms are wider.</summary>
    [Fact]
    public void Selection_hint_and_bonus_frame_differ_in_shape()
    {
        bool[] Mask(Sprite s) => Enumerable.Range(0, s.Width * s.Height).Select(i => s.Pixels[i * 4 + 3] > 128).ToArray();
        bool[] Changed(Sprite plain, Sprite framed) => Enumerable.Range(0, plain.Width * plain.Height)
            .Select(i => Enumerable.Range(0, 3).Sum(k => Math.Abs(plain.Pixels[i * 4 + k] - framed.Pixels[i * 4 + k])) > 90).ToArray();
        float Overlap(bool[] a, bool[] b) => a.Zip(b).Count(p => p.First && p.Second) / (float)a.Zip(b).Count(p => p.First || p.Second);

        var selection = Mask(art.SpriteSelected);
        var hint = Mask(art.SpriteHint);
        var bonus = Changed(TileArt.Face().ToSprite("plain"), TileArt.Face(Palette.Yellow).ToSprite("framed"));
        // The selection runs round the whole tile; the hint marks only its corners.
        foreach (var (x, y) in new[] { (48, 2), (48, 86), (3, 44), (92, 44) })
            Assert.True(Alpha(art.SpriteSelected, x, y) > 0.8f && Alpha(art.SpriteHint, x, y) < 0.2f, $"side at {x},{y}");
        Assert.True(Overlap(selection, hint) < 0.5f, $"selection and hint {Overlap(selection, hint):0.00}");
        Assert.True(Overlap(selection, bonus) < 0.25f, $"selection and bonus {Overlap(selection, bonus):0.00}");
        Assert.True(Overlap(hint, bonus) < 0.25f, $"hint and bonus {Overlap(hint, bonus):0.00}");
        Assert.True(Mask(art.SpriteSelectedStrong).Count(b => b) > selection.Count(b => b));
        Assert.True(Mask(art.SpriteHintStrong).Count(b => b) > hint.Count(b => b));
    }

    /// <summary>High contrast rims every tile picture, the rocket and bonus tiles included, with a
    /// wide band of near-black round it.</summary>
    [Fact]
    public void High_contrast_tiles_gain_a_wide_dark_rim()
    {
        int Dark(Sprite s) => Enumerable.Range(0, s.Width * s.Height)
            .Count(i => s.Pixels[i * 4 + 3] > 200 && s.Pixels[i * 4] + s.Pixels[i * 4 + 1] + s.Pixels[i * 4 + 2] < 180);
        var pairs = new[] { (art.spriteItem[0], art.spriteItemStrong[0]), (art.SpriteRocket, art.SpriteRocketStrong), (art.SpriteFind, art.SpriteFindStrong), (art.SpriteTime, art.SpriteTimeStrong) };
        foreach (var (plain, strong) in pairs)
        {
            Assert.Equal((plain.Width, plain.Height), (strong.Width, strong.Height));
            Assert.True(Dark(strong) > Dark(plain) + 600, $"{strong.Name}: {Dark(strong)} dark pixels, {plain.Name}: {Dark(plain)}");
        }
    }

    [Fact]
    public void Overlays_and_pieces_are_shaped_for_how_they_are_drawn()
    {
        // The selection frame leaves the tile visible through its middle.
        Assert.True(Alpha(art.SpriteSelected, 48, 48) < 0.3f);
        Assert.True(Alpha(art.SpriteSelected, 4, 48) > 0.8f);

        // The flying rocket points up: a narrow nose on top, wider fins lower down.
        int nose = OpaqueSpan(art.SpriteFlyingRocket, 14), fins = OpaqueSpan(art.SpriteFlyingRocket, 56);
        Assert.True(nose > 0 && nose < fins, $"nose {nose}, fins {fins}");

        // The particle dot is white, solid in the middle, gone at the rim.
        var dot = art.SpriteDot;
        Assert.Equal([255, 255, 255], dot.Pixels.AsSpan((16 * 32 + 16) * 4, 3).ToArray().Select(b => (int)b));
        Assert.True(Alpha(dot, 16, 16) > 0.9f && Alpha(dot, 0, 16) < 0.05f);

        // Backgrounds are opaque everywhere, and no two look alike.
        var means = new List<(float r, float g, float b)>();
        foreach (var bg in art.spriteBG.Append(art.MenuBackground))
        {
            float r = 0, g = 0, b = 0;
            for (int i = 0; i < bg.Pixels.Length; i += 4)
            {
                Assert.Equal(255, bg.Pixels[i + 3]);
                r += bg.Pixels[i]; g += bg.Pixels[i + 1]; b += bg.Pixels[i + 2];
            }
            int n = bg.Pixels.Length / 4;
            means.Add((r / n / 255, g / n / 255, b / n / 255));
        }
        for (int a = 0; a < means.Count; a++)
            for (int b = a + 1; b < means.Count; b++)
            {
                float d = MathF.Abs(means[a].r - means[b].r) + MathF.Abs(means[a].g - means[b].g) + MathF.Abs(means[a].b - means[b].b);
                Assert.True(d > 0.1f, $"backgrounds {a} and {b} look alike");
            }

        // The time bar's bands, low to high, are red, yellow, green: the hue rises with the time
        // left (red counted just below zero rather than just below 360).
        var hues = art.spriteSliderList.Select(s => Rgba.FromBytes(s.Pixels[(18 * s.Width + s.Width / 2) * 4], s.Pixels[(18 * s.Width + s.Width / 2) * 4 + 1], s.Pixels[(18 * s.Width + s.Width / 2) * 4 + 2]).Hue())
            .Select(h => h > 300 ? h - 360 : h).ToArray();
        Assert.True(hues[2] > hues[1] && hues[1] > hues[0] && hues[2] > 90 && hues[0] < 20, string.Join(", ", hues));

        // The lit star is gold, the waiting one grey.
        var on = Rgba.FromBytes(art.onStar.Pixels[(64 * 128 + 64) * 4], art.onStar.Pixels[(64 * 128 + 64) * 4 + 1], art.onStar.Pixels[(64 * 128 + 64) * 4 + 2]);
        var off = Rgba.FromBytes(art.offStar.Pixels[(64 * 128 + 64) * 4], art.offStar.Pixels[(64 * 128 + 64) * 4 + 1], art.offStar.Pixels[(64 * 128 + 64) * 4 + 2]);
        Assert.True(on.r > 0.8f && on.b < 0.4f && on.Hue() is > 30 and < 60);
        Assert.True(MathF.Abs(off.r - off.b) < 0.25f);
    }

    /// <summary>Pieces meant to stretch repeat their middle column exactly, so a nine-slice
    /// (or plain horizontal) stretch of the middle cannot show a seam.</summary>
    [Fact]
    public void Stretchable_pieces_are_uniform_between_their_borders()
    {
        var pieces = new (Sprite s, int border)[]
        {
            (art.ButtonGreen, UiArt.ButtonBorder), (art.ButtonRed, UiArt.ButtonBorder), (art.Panel, UiArt.PanelBorder),
            (art.TopBar, 8), (art.SliderBackground, 30), (art.spriteSliderList[2], 24), (art.CounterPill, 34),
        };
        foreach (var (s, border) in pieces)
            for (int y = 0; y < s.Height; y++)
            {
                var first = s.Pixels.AsSpan((y * s.Width + border) * 4, 4);
                for (int x = border; x < s.Width - border; x++)
                    Assert.True(first.SequenceEqual(s.Pixels.AsSpan((y * s.Width + x) * 4, 4)), $"{s.Name} row {y} column {x}");
            }
    }
}
