using System.Runtime.InteropServices;

namespace Twinlink.WindowTests.Harness;

/// <summary>Another program's window that opens and closes over one place of the screen, again and
/// again as fast as the X server allows, until disposed: whatever asks the server about the window
/// under the pointer meets windows that are gone by the time it asks after them.</summary>
public sealed class FlickeringWindow : IDisposable
{
    private readonly Thread thread;
    private volatile bool stopping;

    /// <summary>How many windows it opened and closed.</summary>
    public int cycles { get; private set; }

    public FlickeringWindow(string display, int x, int y, int width, int height)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {display}");
        thread = new Thread(() =>
        {
            try
            {
                var root = XDefaultRootWindow(d);
                while (!stopping)
                {
                    var w = XCreateSimpleWindow(d, root, x, y, (uint)width, (uint)height, 0, 0, 0);
                    XMapRaised(d, w);
                    XSync(d, 0);
                    XDestroyWindow(d, w);
                    XSync(d, 0);
                    cycles++;
                }
            }
            finally { XCloseDisplay(d); }
        })
        { IsBackground = true };
        thread.Start();
    }

    public void Dispose()
    {
        stopping = true;
        thread.Join();
    }

    private const string X11 = "libX11.so.6";
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr d);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr d);
    [DllImport(X11)]
    private static extern IntPtr XCreateSimpleWindow(IntPtr d, IntPtr parent, int x, int y, uint width, uint height, uint border, ulong borderColour,
        ulong background);
    [DllImport(X11)] private static extern int XMapRaised(IntPtr d, IntPtr w);
    [DllImport(X11)] private static extern int XDestroyWindow(IntPtr d, IntPtr w);
    [DllImport(X11)] private static extern int XSync(IntPtr d, int discard);
}
