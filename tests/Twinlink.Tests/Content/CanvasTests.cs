/*
 * Checks the drawing layer by painting small canvases and reading back single pixels, and checks
 * shapes through their signed distances alone. The pixel tests read ToRgba, whose bytes run row by
 * row, four to a pixel with alpha last, so pixel (x, y) has its alpha at (y * width + x) * 4 + 3.
 * The shape tests draw their cases from the two static tables and paint nothing.
 */
using Twinlink.Engine;
using Twinlink.Game.Content;
using static Twinlink.Game.Content.Shape;

namespace Twinlink.Tests.Content;

public class CanvasTests
{
    /// <summary>
    /// Full coverage counts as 1 in the float buffer, so for a white fill the sum is the covered
    /// area in pixels.
    /// </summary>
    private static float AlphaSum(Canvas c)
    {
        float sum = 0;
        for (int i = 3; i < c.Pixels.Length; i += 4) sum += c.Pixels[i];
        return sum;
    }

    [Fact]
    public void A_filled_circle_covers_its_area_with_soft_edges_and_nothing_outside()
    {
        var c = new Canvas(64, 64);
        c.Fill(Circle(32, 32, 20), Rgba.White);
        // The true area is about 1257 pixels, so the sum may run from about 1244 to 1269.
        Assert.InRange(AlphaSum(c), MathF.PI * 400 * 0.99f, MathF.PI * 400 * 1.01f);
        var bytes = c.ToRgba();
        int partial = 0;
        for (int i = 3; i < bytes.Length; i += 4) if (bytes[i] is > 10 and < 245) partial++;
        Assert.InRange(partial, 80, 200); // a one-pixel ramp round the rim
        Assert.Equal(0, bytes[(5 * 64 + 5) * 4 + 3]);
        Assert.Equal(255, bytes[(32 * 64 + 32) * 4 + 3]);
    }

    [Fact]
    public void Over_blends_straight_colours_and_keeps_them_straight_on_the_way_out()
    {
        var c = new Canvas(4, 4);
        c.FillAll(Rgba.FromHex(0x0000FF));
        c.FillAll(Rgba.FromHex(0xFF0000).WithAlpha(0.5f));
        var px = c.ToRgba();
        // Half of 255 is 127.5, which comes out as 128 for both red and blue; the mix is made on
        // the encoded values, not in linear light.
        Assert.Equal([128, 0, 128, 255], px[..4].Select(b => (int)b));

        // Half-transparent red over nothing stays pure red, half opaque.
        var t = new Canvas(2, 2);
        t.FillAll(Rgba.FromHex(0xFF0000).WithAlpha(0.5f));
        Assert.Equal([255, 0, 0, 128], t.ToRgba()[..4].Select(b => (int)b));
    }

    /// <summary>
    /// Some cases by their numbers: -54° is 36° round from the upward point and radius 30 lies
    /// between the star's 16 and 40; (62, 50) is 12 from the big circle's centre but only 3 from
    /// the bite's; the turned bar spans x 45 to 55 and y 30 to 70.
    /// </summary>
    public static TheoryData<string, Shape, float, float, bool> Insides => new()
    {
        { "star centre", Star(50, 50, 40, 16), 50, 50, true },
        { "between star points", Star(50, 50, 40, 16), 50 + 30 * MathF.Cos(-54 * MathF.PI / 180), 50 + 30 * MathF.Sin(-54 * MathF.PI / 180), false },
        { "star point", Star(50, 50, 40, 16), 50, 14, true },
        { "hole of a ring", Ring(50, 50, 20, 6), 50, 50, false },
        { "band of a ring", Ring(50, 50, 20, 6), 70, 50, true },
        { "bite out of a circle", Circle(50, 50, 20) - Circle(65, 50, 10), 62, 50, false },
        { "rest of a bitten circle", Circle(50, 50, 20) - Circle(65, 50, 10), 38, 50, true },
        { "concave notch of an L", Polygon(0, 0, 40, 0, 40, 10, 10, 10, 10, 40, 0, 40), 25, 25, false },
        { "arm of an L", Polygon(0, 0, 40, 0, 40, 10, 10, 10, 10, 40, 0, 40), 5, 30, true },
        { "turned bar, along", Rect(30, 45, 40, 10).Rotate(90, 50, 50), 50, 33, true },
        { "turned bar, across", Rect(30, 45, 40, 10).Rotate(90, 50, 50), 33, 50, false },
    };

    [Theory]
    [MemberData(nameof(Insides))]
    public void Shapes_tell_inside_from_outside(string what, Shape shape, float x, float y, bool inside)
    {
        // Only a negative distance counts as inside, so a point exactly on the edge would be
        // outside.
        Assert.True(inside == shape.Distance(x, y) < 0, what);
    }

    public static TheoryData<string, Shape> Composites => new()
    {
        { "turned, scaled and moved union", (Circle(0, 0, 10) | Rect(-4, -20, 8, 40, 3)).Scale(1.7f).Rotate(33).Move(40, 30) },
        { "blend minus ellipse", Circle(30, 30, 14).Blend(Circle(50, 30, 12), 5) - Ellipse(40, 35, 9, 4) },
        { "outline of a polygon, grown", Polygon(10, 10, 60, 15, 35, 55).Outline(3).Grow(1.5f) },
        { "capsule and star intersection", Line(0, 0, 70, 50, 20) & Star(35, 25, 30, 12) },
        { "baked shape read between pixels", (Circle(30, 30, 12) | Rect(20, 20, 30, 8)).Bake(80, 80, margin: 60) },
    };

    /// <summary>Painting asks a whole run of points at once; every step of the run must agree
    /// with asking for the points one by one, in any direction.</summary>
    [Theory]
    [MemberData(nameof(Composites))]
    public void A_run_of_distances_matches_the_points_one_by_one(string what, Shape shape)
    {
        var run = new float[60];
        // The steps differ in direction and length, and the last run ends near x = -67.5, so
        // shapes are also read far off to the side.
        foreach (var (sx, sy) in new[] { (1f, 0f), (0.37f, 0.81f), (-1.2f, 0.4f) })
        {
            shape.Row(3.3f, 7.7f, sx, sy, run);
            for (int i = 0; i < run.Length; i++)
                Assert.True(MathF.Abs(run[i] - shape.Distance(3.3f + i * sx, 7.7f + i * sy)) < 1e-3f, $"{what} step {i} along ({sx},{sy})");
        }
    }

    [Fact]
    public void Shadows_glows_and_bevels_stay_near_their_shape()
    {
        var c = new Canvas(100, 100);
        var square = Rect(40, 40, 20, 20);
        // Only the shadow is offset, by 10 downwards. The rows compared below, 72 and 28, lie
        // about 12 pixels under and over the square, so a difference in alpha there comes from
        // that offset.
        c.Shadow(square, 0, 10, 6, Rgba.Black);
        c.Glow(square, 8, Rgba.White);
        c.Bevel(square, 4, 0.5f);
        var px = c.ToRgba();
        Assert.Equal(0, px[(10 * 100 + 10) * 4 + 3]);
        // The shadow falls below, not above.
        Assert.True(px[(72 * 100 + 50) * 4 + 3] > px[(28 * 100 + 50) * 4 + 3]);
    }

    [Fact]
    public void Widening_keeps_both_ends_and_repeats_the_middle()
    {
        // An odd width leaves one middle column: 10 columns stay at each end, and column 10 fills
        // columns 10 to 39 of the wide copy.
        var c = new Canvas(21, 8);
        c.Fill(Rect(1, 1, 19, 6, 3), Paint.Linear(0, 0, Rgba.FromHex(0xFF0000), 21, 0, Rgba.FromHex(0x0000FF)));
        var wide = c.Widen(50);
        var a = c.ToRgba();
        var b = wide.ToRgba();
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 10; x++)
            {
                Assert.Equal(a.AsSpan((y * 21 + x) * 4, 4).ToArray(), b.AsSpan((y * 50 + x) * 4, 4).ToArray());
                Assert.Equal(a.AsSpan((y * 21 + 20 - x) * 4, 4).ToArray(), b.AsSpan((y * 50 + 49 - x) * 4, 4).ToArray());
            }
            for (int x = 10; x < 40; x++)
                Assert.Equal(a.AsSpan((y * 21 + 10) * 4, 4).ToArray(), b.AsSpan((y * 50 + x) * 4, 4).ToArray());
        }
    }

    [Fact]
    public void A_turned_copy_lands_where_it_is_put()
    {
        var src = new Canvas(20, 10);
        src.FillAll(Rgba.White);
        var c = new Canvas(60, 60);
        // Without the turn the copy would span x 10 to 50 and y 20 to 40, leaving (30, 48) empty
        // and (45, 30) filled, so the last two checks catch a missing rotation.
        c.DrawTransformed(src, 30, 30, 2f, 90);
        var px = c.ToRgba();
        // Turned a quarter and doubled: 20 wide by 40 tall about the centre.
        Assert.Equal(255, px[(30 * 60 + 30) * 4 + 3]);
        Assert.Equal(255, px[(48 * 60 + 30) * 4 + 3]);
        Assert.Equal(0, px[(30 * 60 + 45) * 4 + 3]);
    }
}
