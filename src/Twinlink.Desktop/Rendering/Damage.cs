namespace Twinlink.Desktop.Rendering;

/// <summary>Where a frame's picture can differ from the one drawn before it, found from the two frames'
/// drawing calls: the bounds of every call that is new, gone, changed, or drawn in another order
/// relative to the calls kept. Outside those bounds every pixel is drawn by the same calls in the
/// same order, so it is the same pixel, and only the rectangles found need drawing again.</summary>
public sealed class Damage
{
    /// <summary>At most this many rectangles are drawn again; more are merged.</summary>
    public const int MaxRects = 16;

    /// <summary>Rectangles closer than this are one: a pass of its own costs more than the strip between.</summary>
    public const int Gap = 4;

    /// <summary>Past this share of the window the whole window is drawn.</summary>
    public const double WholeShare = 0.6;

    // Open hashing of the earlier frame's calls, by index; a chain is kept in rising index order.
    private int[] heads = new int[1024];
    private int[] next = new int[512];
    private bool[] taken = new bool[512];
    private PixelRect[] rects = new PixelRect[64];

    /// <summary>The rectangles found by the last <see cref="Between"/>, when it answered <see cref="Found.Parts"/>.</summary>
    public int count { get; private set; }
    public PixelRect this[int i] => rects[i];

    /// <summary>One rectangle around them all.</summary>
    public PixelRect bounds
    {
        get
        {
            var u = default(PixelRect);
            for (var i = 0; i < count; i++) u = u.Union(rects[i]);
            return u;
        }
    }

    /// <summary>The pixels of those rectangles (they never overlap).</summary>
    public long area
    {
        get
        {
            long a = 0;
            for (var i = 0; i < count; i++) a += rects[i].area;
            return a;
        }
    }

    public enum Found
    {
        /// <summary>Both frames draw the same.</summary>
        Nothing,
        /// <summary>Only the rectangles listed differ.</summary>
        Parts,
        /// <summary>The window is to be drawn whole.</summary>
        Whole,
    }

    public Found Between(DrawList before, DrawList now)
    {
        count = 0;
        if (before.screenWidth != now.screenWidth || before.screenHeight != now.screenHeight) return Found.Whole;
        var (n, m) = (before.count, now.count);
        var start = 0;
        while (start < n && start < m && before[start].SameAs(now[start])) start++;
        var (endBefore, endNow) = (n, m);
        while (endBefore > start && endNow > start && before[endBefore - 1].SameAs(now[endNow - 1]))
        {
            endBefore--;
            endNow--;
        }
        if (start == endBefore && start == endNow) return Found.Nothing;

        // The calls between the same beginning and the same end: each of this frame's is matched to the
        // earliest equal one of the frame before not yet matched; a match that would go back past a kept
        // call is drawn again, so the kept calls keep their order.
        Index(before, start, endBefore);
        var keptUpTo = -1;
        for (var i = start; i < endNow; i++)
        {
            ref readonly var c = ref now[i];
            var j = FindUntaken(before, c);
            if (j >= 0)
            {
                taken[j - start] = true;
                if (j > keptUpTo)
                {
                    keptUpTo = j;
                    continue;
                }
            }
            Add(c.bounds);
        }
        for (var j = start; j < endBefore; j++)
            if (!taken[j - start]) Add(before[j].bounds);

        Reduce();
        if (count == 0) return Found.Nothing;
        if (area > WholeShare * now.screenWidth * now.screenHeight) return Found.Whole;
        return Found.Parts;
    }

    private void Index(DrawList list, int from, int to)
    {
        var size = to - from;
        if (next.Length < size)
        {
            next = new int[size * 2];
            taken = new bool[size * 2];
        }
        if (heads.Length < size * 2) heads = new int[NextPowerOfTwo(size * 2)];
        Array.Fill(heads, -1);
        Array.Clear(taken, 0, size);
        var mask = heads.Length - 1;
        for (var j = to - 1; j >= from; j--)
        {
            var b = list[j].Hash() & mask;
            next[j - from] = heads[b];
            heads[b] = j;
        }
        indexFrom = from;
    }

    private int indexFrom;

    private int FindUntaken(DrawList list, in DrawCommand c)
    {
        for (var j = heads[c.Hash() & (heads.Length - 1)]; j >= 0; j = next[j - indexFrom])
            if (!taken[j - indexFrom] && list[j].SameAs(c)) return j;
        return -1;
    }

    private static int NextPowerOfTwo(int v)
    {
        var p = 1;
        while (p < v) p <<= 1;
        return p;
    }

    /// <summary>Adds a rectangle, joining it to any it overlaps or nearly touches.</summary>
    private void Add(PixelRect r)
    {
        if (r.isEmpty) return;
        for (var i = 0; i < count; i++)
        {
            if (!Near(rects[i], r)) continue;
            // The grown rectangle may now reach others: take it out and add it again.
            r = r.Union(rects[i]);
            rects[i] = rects[--count];
            Add(r);
            return;
        }
        if (count == rects.Length)
        {
            // Too many apart: into the one it grows least.
            var best = 0;
            for (var i = 1; i < count; i++)
                if (Growth(rects[i], r) < Growth(rects[best], r)) best = i;
            r = r.Union(rects[best]);
            rects[best] = rects[--count];
            Add(r);
            return;
        }
        rects[count++] = r;
    }

    /// <summary>Merges the pair that grows least until <see cref="MaxRects"/> are left.</summary>
    private void Reduce()
    {
        while (count > MaxRects)
        {
            var (bi, bj, best) = (0, 1, long.MaxValue);
            for (var i = 0; i < count; i++)
                for (var j = i + 1; j < count; j++)
                {
                    var g = Growth(rects[i], rects[j]);
                    if (g < best) (bi, bj, best) = (i, j, g);
                }
            var u = rects[bi].Union(rects[bj]);
            rects[bj] = rects[--count];
            rects[bi] = rects[--count];
            Add(u);
        }
    }

    private static long Growth(PixelRect a, PixelRect b) => a.Union(b).area - a.area - b.area;

    private static bool Near(PixelRect a, PixelRect b) =>
        a.x - Gap < b.right && b.x - Gap < a.right && a.y - Gap < b.bottom && b.y - Gap < a.bottom;
}
