using System.Runtime.InteropServices;

namespace Twinlink.WindowTests.Harness;

/// <summary>The X server's own screen saver as another client sees it: its timeout set, and
/// whether it has come on. While a client holds it suspended it never comes on.</summary>
public static class XScreenSaver
{
    public const int Off = 0;
    public const int On = 1;

    /// <summary>Sets the idle time after which the server blanks the screen.</summary>
    public static void SetTimeout(string display, int seconds)
    {
        var d = Open(display);
        try
        {
            XSetScreenSaver(d, seconds, 0, 1, 1);
            XSync(d, 0);
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Turns the screen saver off and starts its idle time again, as any input would.</summary>
    public static void Reset(string display)
    {
        var d = Open(display);
        try
        {
            XForceScreenSaver(d, 0);
            XSync(d, 0);
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary><see cref="On"/> once the screen saver has come on, <see cref="Off"/> while it has not.</summary>
    public static int State(string display)
    {
        var d = Open(display);
        try
        {
            var info = XScreenSaverAllocInfo();
            try
            {
                if (XScreenSaverQueryInfo(d, XDefaultRootWindow(d), info) == 0) throw new InvalidOperationException("no screen saver extension");
                return Marshal.ReadInt32(info, IntPtr.Size); // after the window field
            }
            finally { XFree(info); }
        }
        finally { XCloseDisplay(d); }
    }

    private static IntPtr Open(string display)
    {
        var d = XOpenDisplay(display);
        return d != IntPtr.Zero ? d : throw new InvalidOperationException($"cannot open display {display}");
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr d);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr d, int discard);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr d);
    [DllImport("libX11.so.6")] private static extern int XSetScreenSaver(IntPtr d, int timeout, int interval, int preferBlanking, int allowExposures);
    [DllImport("libX11.so.6")] private static extern int XForceScreenSaver(IntPtr d, int mode);
    [DllImport("libXss.so.1")] private static extern IntPtr XScreenSaverAllocInfo();
    [DllImport("libXss.so.1")] private static extern int XScreenSaverQueryInfo(IntPtr d, IntPtr drawable, IntPtr info);
}
