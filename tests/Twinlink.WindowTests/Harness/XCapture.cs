using System.Runtime.InteropServices;

namespace Twinlink.WindowTests.Harness;

/// <summary>What a window shows, read from the X server by this process (XGetImage), as an
/// <see cref="PngImage"/>. A few milliseconds where starting an image tool took half a second
/// or more on a busy machine, so a test polling the window sees short-lived pictures (a toast,
/// a held button) and leaves the CPU to the game.</summary>
public static class XCapture
{
    private const int ZPixmap = 2;

    // Xlib's default error handler ends the process; a window that went (or lies partly off the
    // screen) must only fail this one capture.
    private delegate int ErrorHandler(IntPtr display, IntPtr error);
    private static readonly ErrorHandler Ignore = (_, _) => 0;
    private static readonly Lazy<bool> HandlerSet = new(() =>
    {
        XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(Ignore));
        return true;
    });

    /// <summary>The window's picture; null when the server would not give it (the window is gone).</summary>
    public static PngImage? Window(string display, string windowId)
    {
        _ = HandlerSet.Value;
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            var window = (IntPtr)long.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture);
            if (XGetGeometry(d, window, out _, out _, out _, out var width, out var height, out _, out _) == 0) return null;
            var image = XGetImage(d, window, 0, 0, width, height, ~0UL, ZPixmap);
            if (image == IntPtr.Zero) return null;
            try { return Decode(image, (int)width, (int)height); }
            finally { XDestroyImage(image); }
        }
        finally { XCloseDisplay(d); }
    }

    private static PngImage Decode(IntPtr image, int width, int height)
    {
        // XImage on a 64-bit Xlib: data at 16, byte_order at 24 (0: least significant byte first), bytes_per_line at 44, bits_per_pixel at 48, the masks from 56.
        var data = Marshal.ReadIntPtr(image, 16);
        var stride = Marshal.ReadInt32(image, 44);
        var bpp = Marshal.ReadInt32(image, 48);
        var (red, green, blue) = ((ulong)Marshal.ReadInt64(image, 56), (ulong)Marshal.ReadInt64(image, 64), (ulong)Marshal.ReadInt64(image, 72));
        if (Marshal.ReadInt32(image, 24) != 0 || bpp != 32 || red != 0xFF0000 || green != 0xFF00 || blue != 0xFF)
            throw new NotSupportedException($"a {bpp}-bit image with masks {red:X}/{green:X}/{blue:X}; the test displays are 24-bit TrueColor");
        var row = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            Marshal.Copy(data + y * stride, row, 0, stride);
            for (var x = 0; x < width; x++)
            {
                var (i, o) = (x * 4, (y * width + x) * 4);
                rgba[o] = row[i + 2];
                rgba[o + 1] = row[i + 1];
                rgba[o + 2] = row[i];
                rgba[o + 3] = 255;
            }
        }
        return PngImage.FromPixels(width, height, rgba);
    }

    private const string X11 = "libX11.so.6";
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr d);
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport(X11)]
    private static extern int XGetGeometry(IntPtr d, IntPtr drawable, out IntPtr root, out int x, out int y, out uint width, out uint height,
        out uint border, out uint depth);
    [DllImport(X11)] private static extern IntPtr XGetImage(IntPtr d, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport(X11)] private static extern int XDestroyImage(IntPtr image);
}
