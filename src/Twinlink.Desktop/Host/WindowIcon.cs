using System.Runtime.InteropServices;
using Raylib_cs;
using Twinlink.Game.Content;

namespace Twinlink.Desktop.Host;

/// <summary>The game's icon on its window, at the sizes title bars, task bars and switchers pick from.</summary>
public static class WindowIcon
{
    public static readonly int[] Sizes = [16, 32, 48, 64, 128];

    private const string CacheEntry = "window-icons";

    /// <summary>The icons as 8-bit RGBA, off the frame thread while the window opens: read from the
    /// content cache, or painted and kept there for the next start.</summary>
    public static Task<byte[][]> Paint(ContentCache cache) => Task.Run(() =>
    {
        var total = Sizes.Sum(s => s * s * 4);
        if (cache.ReadBytes(CacheEntry, total) is { } kept)
        {
            var icons = new byte[Sizes.Length][];
            for (int i = 0, at = 0; i < Sizes.Length; at += icons[i].Length, i++) icons[i] = kept[at..(at + Sizes[i] * Sizes[i] * 4)];
            return icons;
        }
        var painted = AppIcon.Draw(Sizes).Select(c => c.ToRgba()).ToArray();
        cache.Write(CacheEntry, painted.SelectMany(p => p).ToArray());
        return painted;
    });

    /// <summary>Hands the icons to the window (the window system keeps its own copy).</summary>
    public static unsafe void Set(byte[][] icons)
    {
        var handles = icons.Select(p => GCHandle.Alloc(p, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[icons.Length];
            for (var i = 0; i < icons.Length; i++)
                images[i] = new Image { Data = (void*)handles[i].AddrOfPinnedObject(), Width = Sizes[i], Height = Sizes[i], Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcons(images, icons.Length);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }
}
