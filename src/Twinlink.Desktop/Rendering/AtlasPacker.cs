namespace Twinlink.Desktop.Rendering;

/// <summary>Places rectangles on square pages in rows ("shelves"), left to right and top to bottom,
/// opening a new page when one is full. Pictures that share a page share a texture, so drawing
/// them one after another is one draw call instead of one each.</summary>
public sealed class AtlasPacker
{
    private readonly int size;
    private int page = -1;
    private int x, y, rowHeight;

    public AtlasPacker(int size)
    {
        this.size = size;
    }

    /// <summary>Number of pages opened so far.</summary>
    public int pages => page + 1;

    /// <summary>Where a <paramref name="width"/> × <paramref name="height"/> rectangle goes, or null
    /// when it is larger than a page (it then needs a texture of its own).</summary>
    public (int page, int x, int y)? Place(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "nothing to place");
        if (width > size || height > size) return null;
        if (page < 0) page = 0;
        if (x + width > size)
        {
            y += rowHeight;
            x = 0;
            rowHeight = 0;
        }
        if (y + height > size)
        {
            page++;
            x = y = rowHeight = 0;
        }
        var at = (page, x, y);
        x += width;
        rowHeight = Math.Max(rowHeight, height);
        return at;
    }
}
