using System.Runtime.InteropServices;

namespace Twinlink.Desktop.Awake;

/// <summary>The X screen saver extension's suspension, on a connection of its own: while it is
/// suspended the X server neither blanks the screen nor lets it power down. The server ends the
/// suspension itself when the connection closes, so a game that dies holds nothing.</summary>
internal sealed partial class XScreenSaverInhibitor : IScreenInhibitor
{
    private IntPtr display;

    private XScreenSaverInhibitor(IntPtr display) { this.display = display; }

    public string name => "the X screen saver extension";

    /// <summary>None where there is no X display, no libXss or no extension on the server.</summary>
    public static XScreenSaverInhibitor? TryOpen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            if (XScreenSaverQueryExtension(d, out _, out _) == 0)
            {
                XCloseDisplay(d);
                return null;
            }
            return new XScreenSaverInhibitor(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public void Hold(bool on)
    {
        if (display == IntPtr.Zero) return;
        XScreenSaverSuspend(display, on ? 1 : 0);
        XFlush(display);
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    private const string X11 = "libX11.so.6";
    private const string Xss = "libXss.so.1";

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(Xss)] private static partial int XScreenSaverQueryExtension(IntPtr display, out int eventBase, out int errorBase);
    [LibraryImport(Xss)] private static partial void XScreenSaverSuspend(IntPtr display, int suspend);
}
