using System.Collections.Concurrent;
using Raylib_cs;
using Twinlink.Engine;

namespace Twinlink.Desktop.Rendering;

/// <summary>Uploads each sprite's pixels the first time it is drawn and keeps where they went in the
/// sprite's native handle; also owns the few pictures the renderer makes for itself.
///
/// Pictures go onto shared atlas pages, so a frame's sprites, images and shapes come from one texture
/// and draw as a handful of draw calls rather than one per texture change: a software GL pays for
/// each. Every picture keeps a copy of its edge pixels around it on the page, so bilinear filtering
/// at its edge reads what a clamped texture of its own would.</summary>
public sealed unsafe class TextureCache : IDisposable
{
    /// <summary>Size of an atlas page: 32 MiB, room for every picture of the game and the font's glyphs
    /// with some to spare, so a frame draws from one texture.</summary>
    public const int PageWidth = 4096, PageHeight = 2048;

    /// <summary>Edge pixels copied around each picture on a page.</summary>
    private const int Border = 1;

    private readonly AtlasPacker packer = new(PageWidth, PageHeight);
    // Boxed: a list of the texture struct would have its code compiled at every start.
    private readonly List<object> pages = new();
    private readonly List<object> own = new();
    private readonly List<object> adopted = new();

    /// <summary>Pictures made ahead on a worker thread, waiting to be uploaded.</summary>
    private readonly ConcurrentQueue<Prepared> prepared = new();

    private sealed record Prepared(Sprite sprite, byte[] pixels);
    private Task? preparing;

    /// <summary>How many made pictures may wait at once: they hold their pixels until uploaded.</summary>
    private const int PreparedAtMost = 4;

    /// <summary>A soft white disc: round line joins and particles without a sprite.</summary>
    public TextureRegion disc { get; }

    /// <summary>A white pixel on the first page; plain rectangles and rings are drawn with it.</summary>
    public TextureRegion white { get; }

    public TextureCache()
    {
        disc = Upload(MakeDisc(64), 64, 64);
        // Three by three so filtering the middle one sees only white.
        var whitePixels = new byte[3 * 3 * 4];
        Array.Fill(whitePixels, (byte)255);
        var w = Upload(whitePixels, 3, 3);
        white = w with { source = new Rectangle(w.source.X + 1, w.source.Y + 1, 1, 1) };
        Raylib.SetShapesTexture(white.texture, white.source);
    }

    /// <summary>The same font drawn from an atlas page: its glyph picture is copied there, and the copy's
    /// glyph rectangles are moved with it. The copy lives as long as this cache.</summary>
    public Font Adopt(Font font)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            var region = Upload(pixels, image.Width, image.Height);
            if (region.texture.Id == font.Texture.Id) return font;
            var recs = (Rectangle*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)font.GlyphCount, (nuint)sizeof(Rectangle));
            adopted.Add((nint)recs);
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var r = font.Recs[i];
                recs[i] = new Rectangle(r.X + region.source.X, r.Y + region.source.Y, r.Width, r.Height);
            }
            return font with { Texture = region.texture, Recs = recs };
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Starts making the pixels of the pictures not drawn yet on a worker thread, so that
    /// <see cref="UploadPrepared"/> can put them on their page a few a frame. A picture first drawn
    /// mid-frame costs the frame its making and an upload into a page the frame is drawing from, which
    /// makes a software GL finish what it has so far; a new board or panel brings several at once.</summary>
    public void PrepareAhead(IEnumerable<Sprite> sprites)
    {
        if (preparing != null) return;
        var waiting = sprites.Where(s => s.NativeHandle == null).ToList();
        preparing = Task.Run(() =>
        {
            foreach (var s in waiting)
            {
                while (prepared.Count >= PreparedAtMost) Thread.Sleep(5);
                try
                {
                    prepared.Enqueue(new Prepared(s, s.Pixels));
                }
                catch (Exception)
                {
                    // Drawn the usual way when it is first needed, which reports what is wrong.
                }
            }
        });
    }

    /// <summary>Uploads pictures made ahead, about <paramref name="budgetBytes"/> a call and at least
    /// one; call before anything of the frame is drawn.</summary>
    public void UploadPrepared(int budgetBytes)
    {
        var sent = 0;
        while (sent < budgetBytes && prepared.TryDequeue(out var item))
        {
            if (item.sprite.NativeHandle != null) continue;
            Put(item.sprite, item.pixels);
            sent += item.pixels.Length;
        }
    }

    public TextureRegion Get(Sprite sprite) =>
        sprite.NativeHandle is TextureRegion t ? t : Put(sprite, sprite.Pixels);

    private TextureRegion Put(Sprite sprite, byte[] pixels)
    {
        var region = Upload(pixels, sprite.Width, sprite.Height);
        sprite.NativeHandle = region;
        // The texture holds the pixels now; a sprite that can make them again lets them go.
        sprite.ReleasePixels();
        return region;
    }

    private TextureRegion Upload(byte[] rgba, int width, int height)
    {
        if (!packer.Place(width + 2 * Border, height + 2 * Border, out var atPage, out var atX, out var atY))
        {
            var tex = Load(rgba, width, height);
            own.Add(tex);
            return new TextureRegion(tex, new Rectangle(0, 0, width, height), IsOpaque(rgba));
        }
        while (pages.Count <= atPage) pages.Add(NewPage());
        var page = (Texture2D)pages[atPage];
        var framed = Framed(rgba, width, height);
        fixed (byte* p = framed)
            Rlgl.UpdateTexture(page.Id, atX, atY, width + 2 * Border, height + 2 * Border, PixelFormat.UncompressedR8G8B8A8, p);
        return new TextureRegion(page, new Rectangle(atX + Border, atY + Border, width, height), IsOpaque(rgba));
    }

    private static bool IsOpaque(byte[] rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>The picture with its edge rows and columns repeated once around it.</summary>
    public static byte[] Framed(byte[] rgba, int width, int height)
    {
        var fw = width + 2 * Border;
        var fh = height + 2 * Border;
        var framed = new byte[fw * fh * 4];
        for (var y = 0; y < fh; y++)
        {
            var sy = Math.Clamp(y - Border, 0, height - 1);
            var row = rgba.AsSpan(sy * width * 4, width * 4);
            var to = framed.AsSpan(y * fw * 4, fw * 4);
            row.CopyTo(to[(Border * 4)..]);
            for (var b = 0; b < Border; b++)
            {
                row[..4].CopyTo(to[(b * 4)..]);
                row[^4..].CopyTo(to[((Border + width + b) * 4)..]);
            }
        }
        return framed;
    }

    private static Texture2D NewPage()
    {
        // Nothing is read from a page but what was put there, so it starts without contents.
        var id = Rlgl.LoadTexture(null, PageWidth, PageHeight, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = PageWidth, Height = PageHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static Texture2D Load(byte[] rgba, int width, int height)
    {
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var image = new Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // Clamped so bilinear filtering does not pull in the opposite edge.
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static byte[] MakeDisc(int size)
    {
        var px = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - r;
                var dy = y + 0.5f - r;
                // One pixel of smooth edge keeps the disc round at any scale.
                var a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        }
        return px;
    }

    public void Dispose()
    {
        // The shapes go back to Raylib's own white texture before the page under them goes.
        Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        foreach (var t in pages) Raylib.UnloadTexture((Texture2D)t);
        foreach (var t in own) Raylib.UnloadTexture((Texture2D)t);
        pages.Clear();
        own.Clear();
        foreach (var recs in adopted) System.Runtime.InteropServices.NativeMemory.Free((void*)(nint)recs);
        adopted.Clear();
    }
}
