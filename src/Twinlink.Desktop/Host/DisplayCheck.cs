using System.Runtime.InteropServices;

namespace Twinlink.Desktop.Host;

/// <summary>Looks for an X display before the window library is asked for a window: without one
/// it does not fail politely, it crashes the process.</summary>
public static partial class DisplayCheck
{
    /// <summary>False, with the line to print, when no window can be opened here.</summary>
    public static bool Available(out string why)
    {
        why = "";
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            why = "twinlink: no display to open a window on (DISPLAY is not set); run with --headless to play without one";
            return false;
        }
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                why = $"twinlink: cannot open the display {display}; run with --headless to play without one";
                return false;
            }
            XCloseDisplay(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask: let the window library try.
        }
        return true;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
