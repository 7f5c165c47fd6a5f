using System.Runtime.InteropServices;

namespace Twinlink.Desktop.Rendering;

/// <summary>Puts parts of the back buffer on the window without swapping: the back buffer is never
/// given up, so it always holds the whole of the last frame and the next one need only be drawn
/// where it differs. A software renderer sends a presented frame to the X server pixel by pixel, so
/// a small part is cheap where a swap costs the whole window. Needs GLX_MESA_copy_sub_buffer; where
/// it is missing <see cref="Open"/> gives none and frames are drawn whole and swapped.</summary>
public sealed unsafe partial class PartPresent
{
    /// <summary>TWINLINK_DAMAGE=off draws every frame whole and swaps it, as before: for measuring against it.</summary>
    public static bool Enabled => Environment.GetEnvironmentVariable("TWINLINK_DAMAGE") != "off";

    private readonly IntPtr display;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copy;

    private PartPresent(IntPtr display, IntPtr copy)
    {
        this.display = display;
        this.copy = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy;
    }

    /// <summary>Called on the window's thread with its GL context current.</summary>
    public static PartPresent? Open()
    {
        if (!Enabled) return null;
        try
        {
            var d = glXGetCurrentDisplay();
            if (d == IntPtr.Zero || glXGetCurrentDrawable() == IntPtr.Zero) return null;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(d, XDefaultScreen(d))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var f = glXGetProcAddressARB("glXCopySubBufferMESA");
            return f == IntPtr.Zero ? null : new PartPresent(d, f);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Shows what <see cref="Renderer.DrawChanges"/> found and drew: the whole window, the box
    /// around its parts, or nothing; with <paramref name="all"/> the whole window whatever was drawn (the
    /// back buffer holds all of it, so a picture the X server lost is shown again without drawing).</summary>
    public void Show(Damage.Found found, Damage parts, int width, int height, bool all = false)
    {
        if (found == Damage.Found.Whole || all) Show(new PixelRect(0, 0, width, height), height);
        // One copy around them all: each copy is a trip to the X server, and the back buffer holds the
        // whole frame, so what lies between the parts is shown as it already is.
        else if (found == Damage.Found.Parts) Show(parts.bounds, height);
    }

    /// <summary>Shows <paramref name="r"/> (window pixels, top-left origin) of what was drawn; the drawing
    /// has left Raylib's batch for GL already.</summary>
    private void Show(PixelRect r, int windowHeight)
    {
        if (r.isEmpty) return;
        // GL counts rows from the bottom; the copy flushes GL itself.
        copy(display, glXGetCurrentDrawable(), r.x, windowHeight - r.bottom, r.w, r.h);
    }

    [LibraryImport("libGL.so.1")] private static partial IntPtr glXGetCurrentDisplay();
    [LibraryImport("libGL.so.1")] private static partial IntPtr glXGetCurrentDrawable();
    [LibraryImport("libGL.so.1")] private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr glXGetProcAddressARB(string name);
    [LibraryImport("libX11.so.6")] private static partial int XDefaultScreen(IntPtr display);
}
