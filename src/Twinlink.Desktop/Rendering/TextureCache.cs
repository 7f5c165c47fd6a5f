using Raylib_cs;
using Twinlink.Engine;

namespace Twinlink.Desktop.Rendering;

/// <summary>Uploads each sprite's pixels to a texture the first time it is drawn and keeps it in the
/// sprite's native handle; also owns the few textures the renderer makes for itself.</summary>
public sealed unsafe class TextureCache : IDisposable
{
    // Boxed: a list of the texture struct would have its code compiled at every start.
    private readonly List<object> loaded = new();

    /// <summary>A soft white disc: round line joins and particles without a sprite.</summary>
    public Texture2D disc { get; private set; }

    public TextureCache()
    {
        disc = Upload(MakeDisc(64), 64, 64);
    }

    /// <summary>Sprites uploaded since the start: the frame log tells the frames that drew a picture
    /// for the first time.</summary>
    public static int uploads { get; private set; }

    public Texture2D Get(Sprite sprite)
    {
        if (sprite.NativeHandle is Texture2D t) return t;
        uploads++;
        var tex = Upload(sprite.Pixels, sprite.Width, sprite.Height);
        sprite.NativeHandle = tex;
        // The texture holds the pixels now; a sprite that can make them again lets them go.
        sprite.ReleasePixels();
        return tex;
    }

    private Texture2D Upload(byte[] rgba, int width, int height)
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
        loaded.Add(tex);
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
        foreach (var t in loaded) Raylib.UnloadTexture((Texture2D)t);
        loaded.Clear();
    }
}
