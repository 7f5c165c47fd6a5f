/*
 * Checks how AtlasPacker places rectangles on fixed-size pages and how TextureCache frames a
 * picture before upload. The packing tests feed sizes one at a time, collect page and position,
 * and hand the list to NoOverlaps, which judges the layout without knowing how the packer chose
 * it.
 */
using Twinlink.Desktop.Rendering;

namespace Twinlink.Tests.Desktop.Rendering;

public class AtlasPackerTests
{
    /// <summary>
    /// Compares every pair on the same page. Right and bottom edges are exclusive, so a rectangle
    /// ending at x = 10 may touch one starting there, as 10 &lt; 10 is false.
    /// </summary>
    private static void NoOverlaps(List<(int page, int x, int y, int w, int h)> placed, int width, int height)
    {
        foreach (var a in placed)
        {
            Assert.True(a.x >= 0 && a.y >= 0 && a.x + a.w <= width && a.y + a.h <= height, $"{a} leaves the page");
            foreach (var b in placed)
                if (a != b && a.page == b.page)
                    Assert.False(a.x < b.x + b.w && b.x < a.x + a.w && a.y < b.y + b.h && b.y < a.y + a.h, $"{a} overlaps {b}");
        }
    }

    [Fact]
    public void The_games_pictures_and_its_font_share_one_page()
    {
        // What a game's run uploads, framed (two pixels more each way), in the order a run asks for them.
        var sizes = new List<(int w, int h)> { (66, 66), (5, 5), (1026, 1026), (542, 114), (422, 50), (410, 38), (202, 62), (482, 602) };
        for (var i = 0; i < 7; i++) sizes.Add((272, 482));
        for (var i = 0; i < 4; i++) sizes.Add((362, 98));
        sizes.AddRange(new[] { (502, 252), (442, 112), (362, 202), (130, 130), (130, 130), (50, 98), (34, 34), (66, 66) });
        // Spreads 83 pictures of 98 x 98 among the larger ones from index 8 on, giving 27 + 83 =
        // 110 in all. Order matters because each is placed without sight of the later ones.
        for (var i = 0; i < 83; i++) sizes.Insert(8 + i % 20, (98, 98));
        var packer = new AtlasPacker(TextureCache.PageWidth, TextureCache.PageHeight);
        var placed = new List<(int page, int x, int y, int w, int h)>();
        foreach (var (w, h) in sizes)
        {
            Assert.True(packer.Place(w, h, out var page, out var x, out var y));
            placed.Add((page, x, y, w, h));
        }
        Assert.Equal(1, packer.pages);
        NoOverlaps(placed, TextureCache.PageWidth, TextureCache.PageHeight);
    }

    [Fact]
    public void A_full_page_opens_the_next_and_nothing_overlaps()
    {
        // A fixed seed repeats the same sizes on each run. They range from 1 to 99, so each fits a
        // 256 x 128 page and Place must succeed.
        var random = new Random(5);
        var packer = new AtlasPacker(256, 128);
        var placed = new List<(int page, int x, int y, int w, int h)>();
        for (var i = 0; i < 300; i++)
        {
            var (w, h) = (random.Next(1, 100), random.Next(1, 100));
            Assert.True(packer.Place(w, h, out var page, out var x, out var y));
            placed.Add((page, x, y, w, h));
        }
        Assert.True(packer.pages > 1);
        // Page numbers run from 0 without gaps, and no page is opened and left empty.
        Assert.Equal(Enumerable.Range(0, packer.pages), placed.Select(p => p.page).Distinct().Order());
        NoOverlaps(placed, 256, 128);
    }

    [Fact]
    public void Larger_than_a_page_gets_no_place()
    {
        var packer = new AtlasPacker(64, 32);
        Assert.False(packer.Place(65, 10, out _, out _, out _));
        Assert.False(packer.Place(10, 33, out _, out _, out _));
        // An exact fit is allowed, and landing at the origin of page 0 shows the refused sizes
        // took no space.
        Assert.True(packer.Place(64, 32, out var page, out var x, out var y));
        Assert.Equal((0, 0, 0), (page, x, y));
        Assert.Throws<ArgumentOutOfRangeException>(() => packer.Place(0, 5, out _, out _, out _));
    }

    [Fact]
    public void A_framed_picture_repeats_its_edge_pixels_around_it()
    {
        // 2x2: pixel values 1..4 in the red channel, row by row.
        var px = new byte[2 * 2 * 4];
        for (var i = 0; i < 4; i++) px[i * 4] = (byte)(i + 1);
        // The 2 x 2 picture becomes 4 x 4: its first row 1 2 turns into 1 1 2 2 and appears twice,
        // and each corner takes the nearest corner pixel.
        var framed = TextureCache.Framed(px, 2, 2);
        var red = Enumerable.Range(0, 16).Select(i => framed[i * 4]).ToArray();
        Assert.Equal(new byte[] { 1, 1, 2, 2, 1, 1, 2, 2, 3, 3, 4, 4, 3, 3, 4, 4 }, red);
    }
}
