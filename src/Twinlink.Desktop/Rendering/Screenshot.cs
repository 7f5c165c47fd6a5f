using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twinlink.Desktop.Rendering;

/// <summary>Writes what is on the window to a PNG at a given path.</summary>
public static partial class Screenshot
{
    /// <summary>Writes straight RGBA pixels, top row first, as a PNG.</summary>
    public static unsafe bool Write(string path, int width, int height, byte[] rgba)
    {
        var data = Raylib.MemAlloc((uint)rgba.Length);
        Marshal.Copy(rgba, 0, (IntPtr)data, rgba.Length);
        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Call after drawing and before EndDrawing, while the back buffer holds the frame.</summary>
    public static bool Capture(string path)
    {
        // The frame is still in the batch; push it to the buffer before reading it back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
