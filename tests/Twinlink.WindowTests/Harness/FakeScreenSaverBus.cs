/*
 * Gives a test a private D-Bus session bus and plays the screen saver service on it through
 * libdbus. The constructor starts the daemon, reads its address, then starts a background thread
 * running Serve and waits for it to own the service name. From then on that thread alone talks to
 * the bus, answering calls and adding them to a list that tests read through a locked snapshot.
 * Dispose ends the thread before the daemon, so the connection closes while the bus is still up.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Twinlink.WindowTests.Harness;

/// <summary>A throwaway session bus (a dbus-daemon of its own) with a stand-in for the desktop's
/// screen saver service on it, which answers Inhibit with a new cookie and records every call.</summary>
public sealed class FakeScreenSaverBus : IDisposable
{
    private const string Service = "org.freedesktop.ScreenSaver";
    private readonly string dir;
    private readonly Process daemon;
    private readonly Thread serving;
    /// <summary>
    /// Filled by the serving thread and read by the test's thread, so each access takes the lock on
    /// the list itself.
    /// </summary>
    private readonly List<string> seen = new();
    /// <summary>
    /// Volatile because Dispose sets it on one thread while the serving loop polls it on another.
    /// </summary>
    private volatile bool stopping;
    /// <summary>
    /// Touched only by the serving thread, so it needs no lock.
    /// </summary>
    private uint nextCookie;

    /// <summary>The address to give a program as DBUS_SESSION_BUS_ADDRESS.</summary>
    public string address { get; }

    /// <summary>False, with what to install, when there is no dbus-daemon here.</summary>
    public static bool CanRun(out string why)
    {
        // An empty reason means that the bus can run; otherwise the text serves as the skip
        // message.
        why = Tools.OnPath("dbus-daemon") ? "" : "this test needs dbus-daemon (apt-get install dbus-daemon)";
        return why == "";
    }

    public FakeScreenSaverBus()
    {
        dir = Directory.CreateTempSubdirectory("twinlink-bus-").FullName;
        // With --nofork the started process stays the daemon itself, so stopping it later really
        // ends the bus. --print-address=1 writes the address to stdout, where it is read as the
        // first line.
        var (started, line) = Tools.StartForLine("dbus-daemon",
            new[] { "--session", "--address=unix:dir=" + dir, "--nofork", "--print-address=1" }, TimeSpan.FromSeconds(10));
        // Assigned before the check so that Dispose can stop the daemon; a constructor that throws
        // gives the caller nothing to dispose.
        daemon = started;
        if (line == null)
        {
            Dispose();
            throw new InvalidOperationException("dbus-daemon gave no address");
        }
        // Must be set before the thread starts, because Serve connects to it.
        address = line;
        var ready = new ManualResetEventSlim();
        Exception? failed = null;
        serving = new Thread(() =>
        {
            // An exception escaping a thread would end the whole test process. It is kept instead,
            // and ready is set after it so that the constructor wakes at once and finds it.
            try { Serve(ready); }
            catch (Exception e) { failed = e; ready.Set(); }
        })
        { IsBackground = true };
        serving.Start();
        ready.Wait(TimeSpan.FromSeconds(10));
        if (failed != null) throw new InvalidOperationException("the stand-in service did not start", failed);
    }

    /// <summary>The calls so far: "Inhibit 1", "UnInhibit 1", ...</summary>
    public string[] calls
    {
        get { lock (seen) return seen.ToArray(); }
    }

    private void Serve(ManualResetEventSlim ready)
    {
        // Unmanaged room for a DBusError, a message iterator and one argument value, reused for
        // each message and freed in the finally block.
        var error = Marshal.AllocHGlobal(64);
        var iter = Marshal.AllocHGlobal(128);
        var value = Marshal.AllocHGlobal(8);
        try
        {
            dbus_error_init(error);
            // A private connection may be closed by its user, which libdbus forbids for shared
            // ones. Unlike dbus_bus_get, opening it does not register with the bus, so that is
            // done next and must precede the name request.
            var c = dbus_connection_open_private(address, error);
            if (c == IntPtr.Zero || dbus_bus_register(c, error) == 0) throw new InvalidOperationException("cannot join the bus");
            // A lost bus must not make libdbus exit the test process; it shows as a zero from the
            // read below and ends the loop.
            dbus_connection_set_exit_on_disconnect(c, 0);
            // 1 means primary owner of the name; any other answer would leave calls going
            // elsewhere.
            if (dbus_bus_request_name(c, Service, 0, error) != 1) throw new InvalidOperationException("cannot own the name");
            ready.Set();
            // Waits at most 50 ms for traffic, so a stop request is noticed soon even on a quiet
            // bus.
            while (!stopping && dbus_connection_read_write(c, 50) != 0)
            {
                IntPtr m;
                // One read can bring several messages, so the queue is emptied before waiting
                // again.
                while ((m = dbus_connection_pop_message(c)) != IntPtr.Zero)
                {
                    // Service doubles as the interface name here. Messages that are neither call,
                    // such as the bus's own signals, are released unanswered.
                    var inhibit = dbus_message_is_method_call(m, Service, "Inhibit") != 0;
                    if (inhibit || dbus_message_is_method_call(m, Service, "UnInhibit") != 0)
                    {
                        var reply = dbus_message_new_method_return(m);
                        uint cookie;
                        if (inhibit)
                        {
                            // Incremented first, so the cookies run 1, 2, 3.
                            cookie = ++nextCookie;
                            Marshal.WriteInt32(value, (int)cookie);
                            dbus_message_iter_init_append(reply, iter);
                            dbus_message_iter_append_basic(iter, 'u', value);
                        }
                        else
                        {
                            // Clears what the previous message left in the shared buffer: an
                            // UnInhibit without an unsigned argument is recorded as "UnInhibit 0",
                            // not with an older cookie.
                            Marshal.WriteInt32(value, 0);
                            if (dbus_message_iter_init(m, iter) != 0 && dbus_message_iter_get_arg_type(iter) == 'u') dbus_message_iter_get_basic(iter, value);
                            cookie = (uint)Marshal.ReadInt32(value);
                        }
                        // Sending takes its own reference, so ours is released after the flush.
                        // The call is recorded last: once a test sees it in calls, the reply has
                        // already been sent.
                        dbus_connection_send(c, reply, IntPtr.Zero);
                        dbus_connection_flush(c);
                        dbus_message_unref(reply);
                        lock (seen) seen.Add($"{(inhibit ? "Inhibit" : "UnInhibit")} {cookie}");
                    }
                    // Popping handed over the reference, so each message is released here,
                    // answered or not.
                    dbus_message_unref(m);
                }
            }
            dbus_connection_close(c);
            dbus_connection_unref(c);
        }
        finally
        {
            Marshal.FreeHGlobal(error);
            Marshal.FreeHGlobal(iter);
            Marshal.FreeHGlobal(value);
        }
    }

    public void Dispose()
    {
        stopping = true;
        // Null when the constructor disposes before creating the thread.
        serving?.Join(TimeSpan.FromSeconds(5));
        Tools.Stop(daemon);
        // A socket directory that cannot be deleted should not fail a test that has passed.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    private const string Lib = "libdbus-1.so.3";

    /// <summary>
    /// libdbus booleans are 32-bit integers, bound here as uint or int and compared with 0.
    /// </summary>
    [DllImport(Lib)] private static extern void dbus_error_init(IntPtr error);
    [DllImport(Lib)] private static extern IntPtr dbus_connection_open_private(string address, IntPtr error);
    [DllImport(Lib)] private static extern uint dbus_bus_register(IntPtr c, IntPtr error);
    [DllImport(Lib)] private static extern void dbus_connection_set_exit_on_disconnect(IntPtr c, uint exit);
    [DllImport(Lib)] private static extern int dbus_bus_request_name(IntPtr c, string name, uint flags, IntPtr error);
    [DllImport(Lib)] private static extern uint dbus_connection_read_write(IntPtr c, int timeoutMilliseconds);
    [DllImport(Lib)] private static extern IntPtr dbus_connection_pop_message(IntPtr c);
    [DllImport(Lib)] private static extern uint dbus_message_is_method_call(IntPtr m, string iface, string method);
    [DllImport(Lib)] private static extern IntPtr dbus_message_new_method_return(IntPtr m);
    [DllImport(Lib)] private static extern void dbus_message_iter_init_append(IntPtr m, IntPtr iter);
    [DllImport(Lib)] private static extern uint dbus_message_iter_append_basic(IntPtr iter, int type, IntPtr value);
    [DllImport(Lib)] private static extern uint dbus_message_iter_init(IntPtr m, IntPtr iter);
    [DllImport(Lib)] private static extern int dbus_message_iter_get_arg_type(IntPtr iter);
    [DllImport(Lib)] private static extern void dbus_message_iter_get_basic(IntPtr iter, IntPtr value);
    [DllImport(Lib)] private static extern uint dbus_connection_send(IntPtr c, IntPtr m, IntPtr serial);
    [DllImport(Lib)] private static extern void dbus_connection_flush(IntPtr c);
    [DllImport(Lib)] private static extern void dbus_message_unref(IntPtr m);
    [DllImport(Lib)] private static extern void dbus_connection_close(IntPtr c);
    [DllImport(Lib)] private static extern void dbus_connection_unref(IntPtr c);
}

/// <summary>A window test that also needs a session bus of its own.</summary>
public sealed class BusWindowFactAttribute : FactAttribute
{
    public BusWindowFactAttribute()
    {
        // The second check runs only if the first passed, so why names the first thing missing.
        // With both present Skip stays null and the test runs.
        if (!XServer.CanRun(out var why) || !FakeScreenSaverBus.CanRun(out why)) Skip = why;
    }
}
