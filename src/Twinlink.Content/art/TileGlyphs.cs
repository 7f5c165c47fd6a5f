using Twinlink.Engine;
using static Twinlink.Game.Content.Shape;

namespace Twinlink.Game.Content;

/// <summary>
/// The pictures on ordinary tiles. Every picture has its own silhouette, so a tile is told by
/// shape first and by colour second. Each run of eight codes uses all eight hues once, so the
/// small boards of the first levels (which use the lowest codes) differ in both.
/// Glyphs are drawn about (0, 0), y down, within about 30 px of the centre.
/// </summary>
public static class TileGlyphs
{
    public const int Count = 32;

    private static readonly string[] names =
    [
        "heart", "sun", "star", "leaf", "drop", "moon", "gem", "flower",
        "mushroom", "fish", "bolt", "clover", "cloud", "key", "ring", "arrow",
        "cross", "house", "crown", "bone", "sparkle", "note", "padlock", "umbrella",
        "apple", "gift", "bell", "hourglass", "planet", "shield", "pine", "flag",
    ];

    public static string Name(int code) => names[code];

    /// <summary>The main colour of the picture of a code.</summary>
    public static Rgba Colour(int code) => Palette.TileHues[code % Palette.TileHues.Count];

    /// <summary>The silhouette of a code, centred on (0, 0).</summary>
    public static Shape Glyph(int code) => code switch
    {
        0 => Heart(),
        1 => Sun(),
        2 => Star(0, 2.5f, 28.5f, 12.5f).Grow(2.5f),
        3 => Leaf(),
        4 => (Circle(0, 9, 19) | Polygon(0, -29, 16.45f, -0.5f, -16.45f, -0.5f)).Scale(1.08f).Move(0, -2),
        5 => (Circle(0, 0, 28) - Circle(13, -10, 22)).Move(3, 2),
        6 => Gem(),
        7 => Flower(),
        8 => Mushroom(),
        9 => Fish(),
        10 => Polygon(-1, -31, 17, -31, 6, -8, 19, -8, -9, 31, -3, 4, -17, 4).Scale(0.94f).Grow(1.5f),
        // Three leaves apart from one another on a long stem, so it is no cloud.
        11 => (Circle(0, -14, 12) | Circle(-14, 3, 12) | Circle(14, 3, 12) | Circle(0, -2, 7)
               | Polygon(0, -2, 6, 30, -6, 30)).Move(0, -1),
        12 => (Circle(-12, 4, 12) | Circle(3, -6, 15.5f) | Circle(16, 5, 11) | Rect(-27, 2, 54, 18, 9)).Move(0, 1),
        13 => Key(),
        14 => Ring(0, 0, 20.5f, 11),
        15 => Polygon(0, -30, 27, -3, 10, -3, 10, 28, -10, 28, -10, -3, -27, -3).Scale(0.92f).Grow(2),
        16 => Rect(-9.5f, -28, 19, 56, 5) | Rect(-28, -9.5f, 56, 19, 5),
        17 => House(),
        18 => Crown(),
        // The pine sits off the green of the clover and the leaf, whose outlines it shares at a distance.
        19 => Bone(),
        20 => Sparkle(),
        21 => Note(),
        22 => Padlock(),
        23 => Umbrella(),
        24 => Apple(),
        25 => Gift(),
        26 => Bell(),
        27 => Hourglass(),
        28 => Planet(),
        29 => Shield(),
        30 => Pine(),
        31 => Flag(),
        _ => throw new ArgumentOutOfRangeException(nameof(code)),
    };

    private static Shape Heart()
    {
        var lobes = Circle(-12.5f, -8, 14.5f) | Circle(12.5f, -8, 14.5f);
        var point = Polygon(-25.6f, -2, 0, 27, 25.6f, -2, 0, -8);
        return lobes.Blend(point, 3).Move(0, -1);
    }

    private static Shape Sun()
    {
        var parts = new List<Shape> { Circle(0, 0, 14.5f) };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            parts.Add(Line(c * 20.5f, s * 20.5f, c * 27f, s * 27f, 7f));
        }
        return Union([.. parts]);
    }

    private static Shape Leaf()
    {
        var blade = (Circle(-13, 0, 29) & Circle(13, 0, 29)) - Line(0, -16, 0, 20, 2.6f);
        var stem = Line(0, 22, 0, 31, 5);
        return (blade | stem).Scale(1.12f).Rotate(40);
    }

    private static Shape Gem()
    {
        var outline = Polygon(-28, -7, -15, -23, 15, -23, 28, -7, 0, 27).Scale(0.94f).Grow(2).Move(0, 1);
        // The girdle and two facet cuts, so it reads as a cut stone.
        var cuts = Line(-26, -6, 26, -6, 2.6f) | Line(-8, -6, 0, 24, 2.4f) | Line(8, -6, 0, 24, 2.4f);
        return outline - cuts;
    }

    private static Shape Flower()
    {
        var parts = new List<Shape>();
        for (int i = 0; i < 5; i++)
        {
            float a = (-90f + 72f * i) * MathF.PI / 180f;
            parts.Add(Circle(MathF.Cos(a) * 15.5f, MathF.Sin(a) * 15.5f, 12));
        }
        var petals = Union([.. parts]) | Circle(0, 0, 14);
        return (petals - Circle(0, 0, 10) | Circle(0, 0, 6.5f)).Move(0, 1.5f);
    }

    private static Shape Mushroom()
    {
        var cap = Ellipse(0, -3, 30, 25) & Rect(-40, -40, 80, 40);
        var spots = Circle(-14, -10, 5) | Circle(8, -17, 5) | Circle(16, -5, 3.5f);
        var stem = Rect(-10, -1, 20, 28, 7);
        return ((cap - spots) | stem).Move(0, 1);
    }

    private static Shape Fish()
    {
        var body = Ellipse(-6, 0, 21, 15.5f);
        var tail = Polygon(8, 0, 29, -17, 24, 0, 29, 17);
        var fin = Polygon(-14, -12, -3, -22, 5, -11);
        return (body.Blend(tail, 4) | fin) - Circle(-15, -3, 3.8f);
    }

    private static Shape Key()
    {
        var head = Circle(-17, 0, 14) - Circle(-17, 0, 5.5f);
        var shaft = Rect(-6, -5.5f, 37, 11, 2.5f);
        var teeth = Rect(21, 2, 7.5f, 12, 2) | Rect(10, 2, 7.5f, 9, 2);
        return (head | shaft | teeth).Scale(1.06f).Move(-1, -2).Rotate(-45);
    }

    private static Shape House()
    {
        var roof = Polygon(0, -29, 31, -2, -31, -2).Scale(0.93f).Grow(2);
        var body = Rect(-21, -6, 42, 34, 3);
        var chimney = Rect(12, -26, 8, 16, 1.5f);
        return (roof | body | chimney) - Rect(-6, 11, 12, 18, 3);
    }

    private static Shape Crown()
    {
        var band = Polygon(-27, 22, -27, -10, -13, 4, 0, -17, 13, 4, 27, -10, 27, 22);
        var balls = Circle(-27, -14, 5) | Circle(0, -21, 5) | Circle(27, -14, 5);
        return ((band | balls) - Rect(-30, 11, 60, 3.2f)).Scale(0.92f).Move(0, 1.5f);
    }

    private static Shape Pine()
    {
        // Slim, with deep notches between the tiers and a long trunk, so it is no bell or drop.
        var tiers = Polygon(0, -32, 12, -17, -12, -17) | Polygon(0, -24, 18, -3, -18, -3) | Polygon(0, -12, 25, 13, -25, 13);
        return (tiers.Grow(1.5f) | Rect(-4.5f, 11, 9, 20, 2)).Move(0, 0.5f);
    }

    private static Shape Note()
    {
        var head = Ellipse(-8, 18, 11.5f, 8.5f).Rotate(-25, -8, 18);
        var stem = Rect(1.5f, -29, 6, 47, 2);
        var flag = Polygon(4, -29, 10, -29, 23, -16, 22, -2, 17, -7, 16, -13, 4, -18);
        return (head | stem | flag).Move(-2, 0);
    }

    private static Shape Padlock()
    {
        var body = Rect(-22, -4, 44, 32, 6);
        var shackle = (Ring(0, -10, 12.5f, 8) & Rect(-30, -40, 60, 30)) | Rect(-16.5f, -11, 8, 9) | Rect(8.5f, -11, 8, 9);
        var hole = Circle(0, 8, 5) | Polygon(-2.5f, 9, 2.5f, 9, 4, 19, -4, 19);
        return ((body - hole) | shackle).Move(0, -1);
    }

    private static Shape Umbrella()
    {
        var canopy = (Circle(0, 4, 29) & Rect(-40, -40, 80, 44)) - Circle(-14.5f, 9.5f, 7.5f) - Circle(14.5f, 9.5f, 7.5f);
        var handle = Line(0, 0, 0, 20, 5) | (Ring(-6, 20, 6, 5) & Rect(-20, 20, 40, 20));
        return (canopy | handle).Move(0, -1);
    }

    private static Shape Apple()
    {
        var body = Circle(-9.5f, 5, 17.5f).Blend(Circle(9.5f, 5, 17.5f), 6) - Circle(0, -16.5f, 5.5f) - Circle(0, 26.5f, 4);
        var stem = Line(0, -12, 3, -26, 4.5f);
        var leaf = Ellipse(0, 0, 9.5f, 4.5f).Rotate(-30).Move(12, -22);
        return (body | stem | leaf).Move(0, 3);
    }

    private static Shape Bell()
    {
        // A round dome over a rim wider than it, so it is no drop or pine.
        var dome = Circle(0, -9, 16.5f).Blend(Polygon(-16.5f, -9, 16.5f, -9, 19, 13, -19, 13), 4);
        var rim = Rect(-29, 12, 58, 8, 4);
        return dome | rim | Circle(0, 24.5f, 5.5f) | Circle(0, -26, 4.5f);
    }

    private static Shape Shield()
    {
        // One polygon (not a union) so the inset line follows the edge exactly.
        var xy = new List<float> { -21, -25, 21, -25 };
        const int steps = 10;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            xy.Add(u * u * 21 + 2 * u * t * 21);
            xy.Add(u * u * -4 + 2 * u * t * 14 + t * t * 26);
        }
        for (int i = steps - 1; i >= 0; i--)
        {
            float t = i / (float)steps, u = 1 - t;
            xy.Add(-(u * u * 21 + 2 * u * t * 21));
            xy.Add(u * u * -4 + 2 * u * t * 14 + t * t * 26);
        }
        var shield = Polygon([.. xy]).Grow(3);
        return shield - shield.Shrink(5.5f).Outline(2.6f);
    }

    private static Shape Bone()
    {
        var bone = Line(-15, 0, 15, 0, 11) | Circle(-18, -6.5f, 7.5f) | Circle(-18, 6.5f, 7.5f)
                   | Circle(18, -6.5f, 7.5f) | Circle(18, 6.5f, 7.5f);
        return bone.Scale(1.25f).Rotate(-40);
    }

    private static Shape Flag()
    {
        var pole = Rect(-24, -27, 6, 57, 3) | Circle(-21, -28, 4.5f);
        var cloth = Polygon(-19, -25, 28, -25, 16, -11, 28, 3, -19, 3);
        return pole | cloth;
    }

    /// <summary>A four-pointed glint with hollow sides, so it is no diamond or drop at a distance.</summary>
    private static Shape Sparkle()
    {
        var glint = Star(0, 0, 30, 9, 4).Grow(2) | Star(0, 0, 15, 5, 4, 45).Grow(1);
        return glint - Circle(0, 0, 4);
    }

    private static Shape Gift()
    {
        var box = Rect(-24, -6, 48, 33, 4) | Rect(-27, -14, 54, 10, 3);
        var bow = Ellipse(-9, -20, 10, 6.5f).Rotate(-25, -9, -20) | Ellipse(9, -20, 10, 6.5f).Rotate(25, 9, -20);
        // A gap between lid and box, and the bow's loops open, so it reads as no plain square.
        return ((box - Rect(-30, -4.5f, 60, 2.5f)) | bow) - Circle(-9, -20, 3.5f) - Circle(9, -20, 3.5f);
    }

    private static Shape Hourglass()
    {
        var glass = Polygon(-19, -24, 19, -24, 3, 0, 19, 24, -19, 24, -3, 0).Grow(2);
        var caps = Rect(-26, -31, 52, 8, 3) | Rect(-26, 23, 52, 8, 3);
        return glass | caps;
    }

    private static Shape Planet()
    {
        var ball = Circle(0, 0, 19);
        var band = Ellipse(0, 0, 31, 8).Outline(4.5f).Rotate(-22);
        // The band passes behind the ball at the top and in front of it below.
        var front = band & Rect(-40, -3, 80, 40).Rotate(-22);
        var back = band - Circle(0, 0, 21.5f);
        return ((ball - front.Grow(1.6f)) | front | back);
    }
}
