using System.Runtime.InteropServices;

namespace Twinlink.Desktop.Host;

/// <summary>Every press and release of the primary button, in order, however short.
///
/// Raylib keeps one button state per poll of the window's events, and its window library's
/// callbacks are compiled into it out of reach: a click whose press and release arrive together
/// (a touchpad tap, a quick click) reaches it as no change at all. So the host opens a second
/// connection to the X server of its own and listens to the raw button events of the X Input
/// extension, which every client may hear and which come one per press and release. A press
/// counts when the pointer is over the game's window; where it is comes from asking the server
/// at once, in window pixels. Where there is no X Input 2, <see cref="Open"/> gives none and the
/// host reads Raylib's state as before.</summary>
internal sealed unsafe partial class RawClicks : IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr root;
    private readonly long[] ev = new long[24];
    private IntPtr window;

    private RawClicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        root = XDefaultRootWindow(display);
    }

    public static RawClicks? Open()
    {
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            // From 2.1 on, raw events reach every listener even while a press holds the pointer grabbed
            // (by the game's own window, for its release); under 2.0 the release would never come.
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0
                || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(d);
                return null;
            }
            ListenForErrors(d);
            var raw = new RawClicks(d, opcode);
            var bits = new byte[4];
            bits[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
            bits[XI_RawButtonRelease >> 3] |= 1 << (XI_RawButtonRelease & 7);
            fixed (byte* b = bits)
            {
                var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = bits.Length, mask = b };
                XISelectEvents(d, raw.root, ref mask, 1);
            }
            XFlush(d);
            return raw;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private bool held;

    private static IntPtr[] listening = [];
    private static IntPtr chained;

    /// <summary>The windows this connection asks about belong to other programs and may go at any
    /// moment (a second copy's notice closing under the click that closed it): the question then
    /// fails with an X error, which Xlib's own handler answers by ending the process. Errors of this
    /// connection are let pass, since every call here checks its result; those of the window's own
    /// connection still go to the handler there was.</summary>
    internal static void ListenForErrors(IntPtr d)
    {
        listening = [.. listening, d];
        var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnError);
        if (previous != (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnError) chained = previous;
    }

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr d, IntPtr error)
    {
        if (Array.IndexOf(listening, d) >= 0 || chained == IntPtr.Zero) return 0;
        return ((delegate* unmanaged<IntPtr, IntPtr, int>)chained)(d, error);
    }

    /// <summary>Adds every raw press (over the game's window) and its release that arrived since the
    /// last call to the world's input, in order, at the pointer's place in window pixels.</summary>
    public void Drain(Engine.PointerInput input)
    {
        while (XPending(display) > 0)
        {
            fixed (long* e = ev)
            {
                XNextEvent(display, e);
                var cookie = (XGenericEventCookie*)e;
                if (cookie->type != GenericEvent || cookie->extension != opcode || XGetEventData(display, cookie) == 0) continue;
                try
                {
                    if (cookie->evtype is not (XI_RawButtonPress or XI_RawButtonRelease)) continue;
                    if (((XIRawEventHead*)cookie->data)->detail != 1) continue;
                    var onWindow = Where(out var x, out var y);
                    if (cookie->evtype == XI_RawButtonPress && onWindow)
                    {
                        // A release that never came (another client's grab, say) must not lock the button.
                        if (held) input.Add(Engine.InputEvent.Up(x, y));
                        held = true;
                        input.Add(Engine.InputEvent.Down(x, y));
                    }
                    else if (cookie->evtype == XI_RawButtonRelease && held)
                    {
                        held = false;
                        input.Add(Engine.InputEvent.Up(x, y));
                    }
                }
                finally { XFreeEventData(display, cookie); }
            }
        }
    }

    /// <summary>The pointer in the game window's pixels, and whether the game's window is the one under it.</summary>
    private bool Where(out float x, out float y)
    {
        x = y = 0;
        if (XQueryPointer(display, root, out _, out var child, out _, out _, out _, out _, out _) == 0) return false;
        // The deepest window under the pointer is the game's when it carries the game's process id.
        var under = child;
        while (under != IntPtr.Zero && XQueryPointer(display, under, out _, out var deeper, out _, out _, out _, out _, out _) != 0
               && deeper != IntPtr.Zero) under = deeper;
        if (window == IntPtr.Zero && under != IntPtr.Zero && PidOf(under) == Environment.ProcessId) window = under;
        if (window == IntPtr.Zero) return false;
        if (XQueryPointer(display, window, out _, out _, out _, out _, out var wx, out var wy, out _) == 0) return false;
        x = wx;
        y = wy;
        return under == window;
    }

    private int PidOf(IntPtr w)
    {
        var atom = XInternAtom(display, "_NET_WM_PID", 1);
        if (atom == IntPtr.Zero) return -1;
        if (XGetWindowProperty(display, w, atom, 0, 1, 0, (IntPtr)6 /* XA_CARDINAL */, out _, out var format, out var count, out _, out var data) != 0
            || data == IntPtr.Zero) return -1;
        try { return format == 32 && count == 1 ? (int)Marshal.ReadInt64(data) : -1; }
        finally { XFree(data); }
    }

    /// <summary>The connection's descriptor, for <see cref="EventWait"/>.</summary>
    public int connection => XConnectionNumber(display);

    public void Dispose() { XCloseDisplay(display); }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    /// <summary>The start of XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11)] private static partial IntPtr XSetErrorHandler(IntPtr handler);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11)] private static partial int XConnectionNumber(IntPtr display);
    [LibraryImport(X11)] private static partial int XPending(IntPtr display);
    [LibraryImport(X11)] private static partial int XNextEvent(IntPtr display, long* e);
    [LibraryImport(X11)] private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [LibraryImport(X11)]
    private static partial int XQueryPointer(IntPtr display, IntPtr w, out IntPtr root, out IntPtr child, out int rootX, out int rootY,
        out int winX, out int winY, out uint mask);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr w, IntPtr property, nint offset, nint length, int delete, IntPtr type,
        out IntPtr actualType, out int actualFormat, out nuint count, out nuint bytesAfter, out IntPtr data);
    [LibraryImport(X11)] private static partial int XFree(IntPtr data);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
