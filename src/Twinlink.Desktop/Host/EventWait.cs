using System.Runtime.InteropServices;

namespace Twinlink.Desktop.Host;

/// <summary>Sleeps until a moment or until the X server has something for the game, whichever comes
/// first, instead of polling the window every millisecond. It waits on the window's own connection
/// (the one the GL context was made on, so no input reaches the window unseen) and on the host's own
/// connections (raw clicks, exposes). Where the window's connection cannot be found (no GLX),
/// <see cref="Open"/> gives none and the host polls as it used to.</summary>
internal sealed unsafe partial class EventWait
{
    private const short PollIn = 1;

    private readonly IntPtr window;
    private readonly PollFd[] fds;

    private EventWait(IntPtr window, int[] connections)
    {
        this.window = window;
        fds = new PollFd[connections.Length];
        for (var i = 0; i < connections.Length; i++) fds[i] = new PollFd { fd = connections[i], events = PollIn };
    }

    /// <summary>Called with the window open, on its thread; <paramref name="others"/> are the X
    /// connections of the host's own that may bring events too.</summary>
    public static EventWait? Open(params int[] others)
    {
        try
        {
            var d = glXGetCurrentDisplay();
            if (d == IntPtr.Zero) return null;
            var fd = XConnectionNumber(d);
            if (fd < 0) return null;
            return new EventWait(d, [fd, .. others.Where(o => o >= 0)]);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Sleeps up to <paramref name="seconds"/>; true when events came (or were already
    /// waiting, read but not yet handed out), false when the time ran out.</summary>
    public bool Wait(double seconds)
    {
        // Events Xlib already read off the connection leave nothing on it to wake the poll.
        if (XPending(window) > 0) return true;
        if (seconds <= 0) return false;
        var ts = new TimeSpec { sec = (long)seconds, nsec = (long)((seconds - Math.Floor(seconds)) * 1e9) };
        fixed (PollFd* p = fds)
        {
            for (var i = 0; i < fds.Length; i++) p[i].revents = 0;
            var n = ppoll(p, (nuint)fds.Length, &ts, IntPtr.Zero);
            return n > 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long sec;
        public long nsec;
    }

    [LibraryImport("libGL.so.1")] private static partial IntPtr glXGetCurrentDisplay();
    [LibraryImport("libX11.so.6")] private static partial int XConnectionNumber(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XPending(IntPtr display);
    [LibraryImport("libc", SetLastError = true)] private static partial int ppoll(PollFd* fds, nuint count, TimeSpec* timeout, IntPtr sigmask);
}
