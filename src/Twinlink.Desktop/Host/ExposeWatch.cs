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

    private readonly IntPtr display;
    private readonly long[] ev = new long[24];

    private ExposeWatch(IntPtr display) { this.display = display; }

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
            return new ExposeWatch(d);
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
    private static partial int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr w, IntPtr property, nint offset, nint length, int delete, IntPtr type,
        out IntPtr actualType, out int actualFormat, out nuint count, out nuint bytesAfter, out IntPtr data);
}
