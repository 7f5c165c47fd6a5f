namespace Twinlink.Desktop.Rendering;

/// <summary>Places rectangles on pages in rows ("shelves"): each goes on the lowest row it fits that
/// is not much taller than itself, else on a new row below the others, else on any row with room,
/// else on a new page. Pictures that share a page share a texture, so drawing them one after
/// another is one draw call instead of one each.</summary>
public sealed class AtlasPacker
{
    private readonly int width, height;
    private readonly List<Shelf> shelves = new();
    private int page = -1;
    private int bottom;

    private sealed class Shelf
    {
        public int y, height, used;
    }

    public AtlasPacker(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    /// <summary>Number of pages opened so far.</summary>
    public int pages => page + 1;

    /// <summary>Where a <paramref name="w"/> × <paramref name="h"/> rectangle goes; false when it is
    /// larger than a page (it then needs a texture of its own). Out values rather than a tuple: a
    /// tuple's code would be compiled at every start.</summary>
    public bool Place(int w, int h, out int atPage, out int x, out int y)
    {
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), "nothing to place");
        atPage = x = y = 0;
        if (w > width || h > height) return false;
        if (page < 0) page = 0;
        var shelf = Best(w, h, s => s.height <= h + h / 2) ?? NewShelf(h) ?? Best(w, h, _ => true);
        if (shelf == null)
        {
            page++;
            shelves.Clear();
            bottom = 0;
            shelf = NewShelf(h)!;
        }
        atPage = page;
        x = shelf.used;
        y = shelf.y;
        shelf.used += w;
        return true;
    }

    private Shelf? Best(int w, int h, Func<Shelf, bool> tallEnough)
    {
        Shelf? best = null;
        foreach (var s in shelves)
            if (s.height >= h && width - s.used >= w && tallEnough(s) && (best == null || s.height < best.height)) best = s;
        return best;
    }

    private Shelf? NewShelf(int h)
    {
        if (bottom + h > height) return null;
        var s = new Shelf { y = bottom, height = h };
        bottom += h;
        shelves.Add(s);
        return s;
    }
}
