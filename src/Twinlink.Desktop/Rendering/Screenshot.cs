using Raylib_cs;

namespace Twinlink.Desktop.Rendering;

/// <summary>Writes what is on the window to a PNG at a given path.</summary>
public static class Screenshot
{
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
