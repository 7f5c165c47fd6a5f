using System.Runtime.InteropServices;

namespace Twinlink.Desktop.Host;

/// <summary>Tells when the X server has lost part of the window's picture (the window was uncovered
/// or mapped again) and it must be drawn again although nothing in the game changed. Raylib keeps
/// those events to itself, so the host hears them on a connection of its own: any client may listen
/// to a window's exposures. The window is the one carrying this process's id.</summary>
internal sealed unsafe partial class ExposeWatch : IDisposable
{
    private const int Expose = 12, MapNotify = 19;
    private const long ExposureMask = 1L << 15, StructureNotifyMask = 1L << 17;

    private const int ZPixmap = 2;

    private readonly IntPtr display;
    private readonly IntPtr window;
    private readonly long[] ev = new long[24];

    private ExposeWatch(IntPtr display, IntPtr window)
    {
        this.display = display;
        this.window = window;
    }

    /// <summary>The connection's descriptor, for <see cref="EventWait"/>.</summary>
    public int connection => XConnectionNumber(display);

    /// <summary>Null when there is no X server or the window cannot be found.</summary>
    public static ExposeWatch? Open()
    {
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            // A window vanishing while it is looked at must fail the look, not end the game.
            RawClicks.ListenForErrors(d);
            var w = FindOwn(d, XDefaultRootWindow(d), 2);
            if (w == IntPtr.Zero)
            {
                XCloseDisplay(d);
                return null;
            }
            XSelectInput(d, w, (IntPtr)(ExposureMask | StructureNotifyMask));
            XFlush(d);
            return new ExposeWatch(d, w);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>True when the window was exposed or mapped since the last call.</summary>
    public bool Take()
    {
        var exposed = false;
        while (XPending(display) > 0)
        {
            fixed (long* e = ev)
            {
                XNextEvent(display, e);
                if ((int)e[0] is Expose or MapNotify) exposed = true;
            }
        }
        return exposed;
    }

    /// <summary>What the window shows, as the X server has it: RGBA rows from the top; null when the
    /// server would not give it or gives pixels of another shape than 24-bit colour.</summary>
    public (int width, int height, byte[] rgba)? Picture()
    {
        if (XGetGeometry(display, window, out _, out _, out _, out var width, out var height, out _, out _) == 0) return null;
        var image = XGetImage(display, window, 0, 0, width, height, ~0UL, ZPixmap);
        if (image == IntPtr.Zero) return null;
        try
        {
            // XImage on a 64-bit Xlib: data at 16, byte_order at 24, bytes_per_line at 44, bits_per_pixel at 48, the masks from 56.
            var data = Marshal.ReadIntPtr(image, 16);
            var stride = Marshal.ReadInt32(image, 44);
            if (Marshal.ReadInt32(image, 24) != 0 || Marshal.ReadInt32(image, 48) != 32 || Marshal.ReadInt64(image, 56) != 0xFF0000
                || Marshal.ReadInt64(image, 64) != 0xFF00 || Marshal.ReadInt64(image, 72) != 0xFF) return null;
            var (w, h) = ((int)width, (int)height);
            var rgba = new byte[w * h * 4];
            var row = new byte[stride];
            for (var y = 0; y < h; y++)
            {
                Marshal.Copy(data + y * stride, row, 0, stride);
                for (var x = 0; x < w; x++)
                {
                    var (i, o) = (x * 4, (y * w + x) * 4);
                    rgba[o] = row[i + 2];
                    rgba[o + 1] = row[i + 1];
                    rgba[o + 2] = row[i];
                    rgba[o + 3] = 255;
                }
            }
            return (w, h, rgba);
        }
        finally { XDestroyImage(image); }
    }

    /// <summary>The top-level window of this process: the one carrying its _NET_WM_PID, a child of the
    /// root or, under a window manager, of its frame.</summary>
    private static IntPtr FindOwn(IntPtr d, IntPtr root, int depth)
    {
        var atom = XInternAtom(d, "_NET_WM_PID", 1);
        if (atom == IntPtr.Zero || XQueryTree(d, root, out _, out _, out var children, out var count) == 0 || children == IntPtr.Zero)
            return IntPtr.Zero;
        try
        {
            for (var i = 0; i < (int)count; i++)
            {
                var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XGetWindowProperty(d, w, atom, 0, 1, 0, (IntPtr)6 /* XA_CARDINAL */, out _, out var format, out var n, out _, out var data) == 0
                    && data != IntPtr.Zero)
                {
                    var pid = format == 32 && n == 1 ? (int)Marshal.ReadInt64(data) : -1;
                    XFree(data);
                    if (pid == Environment.ProcessId) return w;
                }
                if (depth > 1 && FindOwn(d, w, depth - 1) is var inner && inner != IntPtr.Zero) return inner;
            }
            return IntPtr.Zero;
        }
        finally { XFree(children); }
    }

    public void Dispose() { XCloseDisplay(display); }

    private const string X11 = "libX11.so.6";
    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial int XConnectionNumber(IntPtr display);
    [LibraryImport(X11)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11)] private static partial int XSelectInput(IntPtr display, IntPtr w, IntPtr mask);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11)] private static partial int XPending(IntPtr display);
    [LibraryImport(X11)] private static partial int XNextEvent(IntPtr display, long* e);
    [LibraryImport(X11)] private static partial int XFree(IntPtr data);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport(X11)]
    private static partial int XGetGeometry(IntPtr d, IntPtr drawable, out IntPtr root, out int x, out int y, out uint width, out uint height,
        out uint border, out uint depth);
    [LibraryImport(X11)] private static partial IntPtr XGetImage(IntPtr d, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [LibraryImport(X11)] private static partial int XDestroyImage(IntPtr image);
    [LibraryImport(X11)]
    private static partial int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr w, IntPtr property, nint offset, nint length, int delete, IntPtr type,
        out IntPtr actualType, out int actualFormat, out nuint count, out nuint bytesAfter, out IntPtr data);
}
