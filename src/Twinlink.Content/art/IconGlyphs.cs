/*
 * Gives each icon a lower-case name and a white-on-button silhouette built from signed-distance
 * shapes about (0, 0). Glyph builds the simple symbols in place and hands the compound ones to
 * private builders, which join, cut and clip primitives from Shape. A call builds a fresh shape
 * tree and paints nothing; the caller places and fills it. Name and Glyph both throw for a value
 * they do not list, so a new icon needs an arm in each.
 */
using static Twinlink.Game.Content.Shape;

namespace Twinlink.Game.Content;

/// <summary>The symbols on icon buttons, as silhouettes about (0, 0), y down, within about
/// 26 px of the centre. They are drawn white on the coloured buttons.</summary>
public enum Icon
{
    Hint, Shop, Settings, Leaderboard, Home, Back, Rate, Close, Play, Life, Video,
    Music, Sound, Pause, Replay, Plus,
}

public static class IconGlyphs
{
    /// <summary>
    /// Holds while Plus stays last and the values run from 0 without gaps: 15 + 1 = 16.
    /// </summary>
    public const int Count = (int)Icon.Plus + 1;

    /// <summary>The icon's name as sprites and cached files carry it, lower case. Written out:
    /// an enum's own names are read through reflection, which a start cannot afford.</summary>
    public static string Name(Icon icon) => (icon switch
    {
        Icon.Hint => nameof(Icon.Hint),
        Icon.Shop => nameof(Icon.Shop),
        Icon.Settings => nameof(Icon.Settings),
        Icon.Leaderboard => nameof(Icon.Leaderboard),
        Icon.Home => nameof(Icon.Home),
        Icon.Back => nameof(Icon.Back),
        Icon.Rate => nameof(Icon.Rate),
        Icon.Close => nameof(Icon.Close),
        Icon.Play => nameof(Icon.Play),
        Icon.Life => nameof(Icon.Life),
        Icon.Video => nameof(Icon.Video),
        Icon.Music => nameof(Icon.Music),
        Icon.Sound => nameof(Icon.Sound),
        Icon.Pause => nameof(Icon.Pause),
        Icon.Replay => nameof(Icon.Replay),
        Icon.Plus => nameof(Icon.Plus),
        _ => throw new ArgumentOutOfRangeException(nameof(icon)),
    }).ToLowerInvariant();

    /// <summary>
    /// Grow rounds a polygon's corners but also widens it, so Scale comes first to make room: Back
    /// reaches 26 * 0.9 + 2.5 = 25.9 px.
    /// </summary>
    public static Shape Glyph(Icon icon) => icon switch
    {
        Icon.Hint => Bulb(),
        Icon.Shop => Cart(),
        Icon.Settings => Gear(),
        Icon.Leaderboard => Podium(),
        Icon.Home => Home(),
        Icon.Back => Polygon(-26, 0, -4, -22, -4, -9, 24, -9, 24, 9, -4, 9, -4, 22).Scale(0.9f).Grow(2.5f),
        Icon.Rate => Star(0, 2, 26, 11.5f).Grow(2.5f),
        Icon.Close => Line(-17, -17, 17, 17, 11) | Line(-17, 17, 17, -17, 11),
        Icon.Play => Polygon(-15, -22, 22, 0, -15, 22).Scale(0.88f).Grow(3.5f).Move(2, 0),
        Icon.Life => Circle(-11.5f, -7, 13).Blend(Circle(11.5f, -7, 13), 1).Blend(Polygon(-23.5f, -1, 0, 24, 23.5f, -1, 0, -7), 3),
        Icon.Video => Rect(-26, -15, 35, 30, 6) | Polygon(12, -3, 26, -13, 26, 13, 12, 3).Grow(1.5f),
        Icon.Music => Music(),
        Icon.Sound => Speaker(),
        Icon.Pause => Rect(-15, -20, 11, 40, 3) | Rect(4, -20, 11, 40, 3),
        Icon.Replay => Replay(),
        Icon.Plus => Rect(-6, -22, 12, 44, 3) | Rect(-22, -6, 44, 12, 3),
        _ => throw new ArgumentOutOfRangeException(nameof(icon)),
    };

    private static Shape Bulb()
    {
        var glass = Circle(0, -8, 15.5f).Blend(Polygon(-8.5f, 2, 8.5f, 2, 7, 11, -7, 11), 5);
        var screw = Rect(-7.5f, 13, 15, 4.5f, 2) | Rect(-7.5f, 19, 15, 4.5f, 2) | Rect(-4, 24.5f, 8, 3.5f, 1.5f);
        // Minus binds tighter than |, so the slit is cut from the glass alone and the screw is
        // added afterwards.
        return glass - Line(-4, -2, 4, -2, 2.4f) | screw;
    }

    private static Shape Cart()
    {
        var basket = Polygon(-17, -12, 24, -12, 19, 8, -12, 8).Grow(1.5f);
        // Consecutive lines share end points, so their round caps close the joints.
        var handle = Line(-27, -20, -19, -20, 5) | Line(-19, -20, -12, 9, 5) | Line(-12, 9, 19, 13, 5);
        return basket | handle | Circle(-9, 21, 5) | Circle(16, 21, 5);
    }

    private static Shape Gear()
    {
        var parts = new List<Shape> { Circle(0, 0, 18) };
        // Each tooth spans y -27 to -13 and so sinks 5 px into the disc of radius 18, leaving no
        // gap at its foot.
        for (int i = 0; i < 8; i++) parts.Add(Rect(-5.5f, -27, 11, 14, 2.5f).Rotate(i * 45f));
        return Union([.. parts]) - Circle(0, 0, 8);
    }

    private static Shape Podium()
    {
        // Heights differ but y + h is 24 for all three, which keeps them on one floor.
        var bars = Rect(-26, -2, 16, 26, 2.5f) | Rect(-8, -12, 16, 36, 2.5f) | Rect(10, 5, 16, 19, 2.5f);
        return bars | Star(0, -23, 8.5f, 3.8f).Grow(1);
    }

    private static Shape Home()
    {
        var roof = Polygon(0, -26, 27, 0, 19, 0, 19, 22, -19, 22, -19, 0, -27, 0).Scale(0.92f).Grow(2);
        // The door runs down to y 25, past the wall's end near 22, so the cut opens through the
        // bottom edge.
        return (roof - Rect(-6, 7, 12, 18, 2)).Move(0, 1.5f);
    }

    private static Shape Music()
    {
        // Each head turns about its own centre; about (0, 0) it would swing away from its stem.
        var heads = Ellipse(-13, 16, 9, 7).Rotate(-20, -13, 16) | Ellipse(13, 11, 9, 7).Rotate(-20, 13, 11);
        var stems = Rect(-8, -16, 5, 32, 1.5f) | Rect(18, -21, 5, 32, 1.5f);
        var beam = Polygon(-8, -16, 23, -24, 23, -15, -8, -7);
        return (heads | stems | beam).Move(-2, 0);
    }

    private static Shape Speaker()
    {
        var box = Polygon(-24, -8, -13, -8, 0, -20, 0, 20, -13, 8, -24, 8).Grow(2);
        var wedge = Polygon(0, 0, 40, -28, 40, 28);
        // The brackets matter: & binds tighter than |, so without them only the outer ring would
        // be clipped.
        var waves = (Ring(0, 0, 12, 4.5f) | Ring(0, 0, 21, 4.5f)) & wedge;
        return (box | waves).Move(-1, 0);
    }

    private static Shape Replay()
    {
        var arc = Ring(0, 2, 17, 7.5f) - Polygon(0, 2, 30, -30, 0, -30);
        // The tip lies at y -15, level with the top of the ring's centre line (2 - 17).
        var head = Polygon(-3, -27, 12, -15, -3, -3).Grow(1.5f).Move(2, 0);
        return arc | head;
    }
}
