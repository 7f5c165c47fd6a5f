using System.Runtime.InteropServices;

namespace Twinlink.WindowTests.Harness;

/// <summary>What a window manager sends when the player clicks a window's close button: a
/// WM_DELETE_WINDOW client message. There is no window manager on the test display, and xdotool
/// can only destroy a window outright, so the tests send the message themselves.</summary>
public static class XClose
{
    public static void Send(string display, string windowId)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            var window = (IntPtr)long.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture);
            var protocols = XInternAtom(d, "WM_PROTOCOLS", false);
            var delete = XInternAtom(d, "WM_DELETE_WINDOW", false);
            // XClientMessageEvent on a 64-bit Xlib, inside the 192-byte XEvent union.
            var e = new long[24];
            e[0] = 33; // ClientMessage
            e[4] = window;
            e[5] = protocols;
            e[6] = 32; // format: 32-bit data
            e[7] = delete;
            if (XSendEvent(d, window, false, 0, e) == 0) throw new InvalidOperationException("XSendEvent failed");
            XFlush(d);
        }
        finally { XCloseDisplay(d); }
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr d);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr d, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr d, IntPtr w, bool propagate, long mask, long[] e);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr d);
}
