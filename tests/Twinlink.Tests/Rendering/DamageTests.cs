using Raylib_cs;
using Twinlink.Desktop.Rendering;

namespace Twinlink.Tests.Rendering;

/// <summary>Drawing a frame only inside the rectangles found must give the frame drawn whole. Checked on
/// a model window where every call paints its bounds and each pixel is a fold of every call over it,
/// in order, so a call lost, gone or drawn out of turn anywhere shows in the pixel.</summary>
public class DamageTests
{
    private const int W = 96, H = 80;

    private static DrawList Frame(IEnumerable<(int x, int y, int w, int h, byte id)> calls, int width = W, int height = H)
    {
        var list = new DrawList();
        list.Begin(width, height);
        list.Clear(new Color(0, 0, 0, 255));
        foreach (var (x, y, w, h, id) in calls) list.Rectangle(new Rectangle(x, y, w, h), new Color(id, (byte)0, (byte)0, (byte)255));
        return list;
    }

    private static ulong[] Paint(DrawList list, ulong[]? onto = null, PixelRect? only = null)
    {
        var pixels = onto ?? new ulong[W * H];
        var area = only ?? new PixelRect(0, 0, W, H);
        for (var y = area.y; y < area.bottom; y++)
            for (var x = area.x; x < area.right; x++)
            {
                ulong v = 0;
                for (var i = 0; i < list.count; i++)
                {
                    var b = list[i].bounds;
                    if (x >= b.x && x < b.right && y >= b.y && y < b.bottom) v = v * 1_000_003 + list[i].tint.R + 1;
                }
                pixels[y * W + x] = v;
            }
        return pixels;
    }

    [Fact]
    public void Drawing_only_the_parts_found_gives_the_whole_frame_over_random_changes()
    {
        var random = new Random(7);
        var damage = new Damage();
        var (parts, wholes, nothings) = (0, 0, 0);
        for (var round = 0; round < 400; round++)
        {
            var calls = Enumerable.Range(0, random.Next(1, 40))
                .Select(_ => (random.Next(-10, W), random.Next(-10, H), random.Next(1, 30), random.Next(1, 30), (byte)random.Next(1, 6))).ToList();
            var before = Frame(calls);
            // A few of the changes a frame brings: a call moved, recoloured, added, gone, or two swapped.
            for (var k = random.Next(0, 4); k > 0 && calls.Count > 1; k--)
            {
                var i = random.Next(calls.Count);
                var c = calls[i];
                switch (random.Next(5))
                {
                    case 0: calls[i] = (c.Item1 + random.Next(-3, 4), c.Item2 + random.Next(-3, 4), c.Item3, c.Item4, c.Item5); break;
                    case 1: calls[i] = (c.Item1, c.Item2, c.Item3, c.Item4, (byte)(c.Item5 % 5 + 1)); break;
                    case 2: calls.Insert(i, (random.Next(W), random.Next(H), random.Next(1, 12), random.Next(1, 12), (byte)random.Next(1, 6))); break;
                    case 3: calls.RemoveAt(i); break;
                    default:
                        var j = random.Next(calls.Count);
                        (calls[i], calls[j]) = (calls[j], calls[i]);
                        break;
                }
            }
            var now = Frame(calls);

            var shown = Paint(before);
            switch (damage.Between(before, now))
            {
                case Damage.Found.Nothing:
                    nothings++;
                    break;
                case Damage.Found.Whole:
                    wholes++;
                    shown = Paint(now);
                    break;
                default:
                    parts++;
                    Assert.InRange(damage.count, 1, Damage.MaxRects);
                    for (var i = 0; i < damage.count; i++) Paint(now, shown, damage[i]);
                    break;
            }
            Assert.Equal(Paint(now), shown);
        }
        // The rounds tried every answer.
        Assert.True(parts > 100 && wholes > 0 && nothings > 0, $"{parts} in parts, {wholes} whole, {nothings} unchanged");
    }

    [Fact]
    public void A_change_is_the_union_of_where_it_was_and_where_it_is_and_nothing_else()
    {
        var damage = new Damage();
        var before = Frame([(0, 0, 10, 10, 1), (50, 40, 8, 8, 2), (80, 0, 10, 10, 3)]);

        Assert.Equal(Damage.Found.Nothing, damage.Between(before, Frame([(0, 0, 10, 10, 1), (50, 40, 8, 8, 2), (80, 0, 10, 10, 3)])));

        // The middle one moves 4 px right: its old and new places, a pixel to spare each side.
        Assert.Equal(Damage.Found.Parts, damage.Between(before, Frame([(0, 0, 10, 10, 1), (54, 40, 8, 8, 2), (80, 0, 10, 10, 3)])));
        Assert.Equal(1, damage.count);
        Assert.Equal(new PixelRect(49, 39, 14, 10), damage[0]);

        // Two far apart change: two rectangles, not one around both.
        Assert.Equal(Damage.Found.Parts, damage.Between(before, Frame([(0, 0, 10, 10, 4), (50, 40, 8, 8, 2), (80, 0, 10, 10, 5)])));
        Assert.Equal(2, damage.count);

        // A resized window is drawn whole; so is a change over most of it.
        Assert.Equal(Damage.Found.Whole, damage.Between(before, Frame([(0, 0, 10, 10, 1)], W + 1, H)));
        Assert.Equal(Damage.Found.Whole, damage.Between(before, Frame([(0, 0, 10, 10, 1), (0, 0, W, H, 2)])));
    }

    [Fact]
    public void Many_scattered_changes_are_merged_into_at_most_the_rectangles_allowed_and_cover_them_all()
    {
        var damage = new Damage();
        var dots = Enumerable.Range(0, 60).Select(i => ((i * 37) % 90, (i * 23) % 75, 2, 2, (byte)1)).ToList();
        var moved = dots.Select(d => (d.Item1 + 1, d.Item2, d.Item3, d.Item4, d.Item5)).ToList();
        var found = damage.Between(Frame(dots), Frame(moved));
        if (found == Damage.Found.Whole) return; // allowed, if not useful here
        Assert.InRange(damage.count, 1, Damage.MaxRects);
        foreach (var d in dots.Concat(moved))
            Assert.Contains(Enumerable.Range(0, damage.count), i => damage[i].x <= d.Item1 && damage[i].y <= d.Item2
                && damage[i].right >= d.Item1 + d.Item3 && damage[i].bottom >= d.Item2 + d.Item4);
    }

    [Fact]
    public void A_texture_s_bounds_follow_its_origin_and_turn()
    {
        // Placed by its corner, then by its centre: a pixel to spare each side.
        Assert.Equal(new PixelRect(9, 19, 32, 42), DrawList.TurnedBounds(new Rectangle(10, 20, 30, 40), default, 0));
        Assert.Equal(new PixelRect(39, 44, 22, 12), DrawList.TurnedBounds(new Rectangle(50, 50, 20, 10), new System.Numerics.Vector2(10, 5), 0));
        // Turned a quarter about its centre it stands on its side: 10 wide, 20 tall around (50, 50).
        var turned = DrawList.TurnedBounds(new Rectangle(50, 50, 20, 10), new System.Numerics.Vector2(10, 5), 90);
        Assert.True(turned.x is >= 43 and <= 44 && turned.y is >= 38 and <= 39 && turned.right is >= 56 and <= 57 && turned.bottom is >= 61 and <= 62, turned.ToString());
    }
}
