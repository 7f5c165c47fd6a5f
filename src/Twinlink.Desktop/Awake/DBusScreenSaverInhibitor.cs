using System.Runtime.InteropServices;

namespace Twinlink.Desktop.Awake;

/// <summary>The desktop's screen saver inhibit service on the session bus (the one desktops that
/// ignore the X extension listen to). An inhibition lasts while its connection is open, so the
/// connection is this object's own and a game that dies holds nothing.</summary>
internal sealed unsafe partial class DBusScreenSaverInhibitor : IScreenInhibitor
{
    private const string Service = "org.freedesktop.ScreenSaver";
    private const string ObjectPath = "/org/freedesktop/ScreenSaver";
    private const int BusSession = 0;
    private const int TypeString = 's';
    private const int TypeUint32 = 'u';
    // A reply is waited for on the frame loop, and only when play starts or stops.
    private const int ReplyMilliseconds = 250;

    private IntPtr connection;
    private uint cookie;

    private DBusScreenSaverInhibitor(IntPtr connection) { this.connection = connection; }

    public string name => "the session bus's screen saver service";

    /// <summary>None where no session bus is known (it is never launched for the game), libdbus is
    /// missing, or nothing on the bus offers the service.</summary>
    public static DBusScreenSaverInhibitor? TryOpen()
    {
        if (!SessionBusKnown()) return null;
        try
        {
            var error = stackalloc byte[ErrorSize];
            dbus_error_init(error);
            var c = dbus_bus_get_private(BusSession, error);
            if (c == IntPtr.Zero)
            {
                dbus_error_free(error);
                return null;
            }
            // A private connection would otherwise end the whole process when the bus goes away.
            dbus_connection_set_exit_on_disconnect(c, 0);
            var owned = dbus_bus_name_has_owner(c, Service, error) != 0;
            dbus_error_free(error);
            if (owned) return new DBusScreenSaverInhibitor(c);
            dbus_connection_close(c);
            dbus_connection_unref(c);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool SessionBusKnown()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "bus"));
    }

    public void Hold(bool on)
    {
        if (connection == IntPtr.Zero) return;
        if (on)
        {
            var reply = Call("Inhibit", "Twinlink", "playing a game");
            var iter = stackalloc byte[IterSize];
            uint value = 0;
            if (dbus_message_iter_init(reply, iter) != 0 && dbus_message_iter_get_arg_type(iter) == TypeUint32) dbus_message_iter_get_basic(iter, &value);
            dbus_message_unref(reply);
            cookie = value;
        }
        else
        {
            dbus_message_unref(Call("UnInhibit", cookie));
            cookie = 0;
        }
    }

    /// <summary>Calls a method of the service and waits for its reply; throws with the bus's message on an error.</summary>
    private IntPtr Call(string method, params object[] args)
    {
        var message = dbus_message_new_method_call(Service, ObjectPath, Service, method);
        if (message == IntPtr.Zero) throw new InvalidOperationException("no memory for a message");
        var strings = new List<IntPtr>();
        try
        {
            var iter = stackalloc byte[IterSize];
            dbus_message_iter_init_append(message, iter);
            foreach (var arg in args)
            {
                if (arg is uint u) dbus_message_iter_append_basic(iter, TypeUint32, &u);
                else
                {
                    var text = Marshal.StringToCoTaskMemUTF8((string)arg);
                    strings.Add(text);
                    dbus_message_iter_append_basic(iter, TypeString, &text);
                }
            }
            var error = stackalloc byte[ErrorSize];
            dbus_error_init(error);
            var reply = dbus_connection_send_with_reply_and_block(connection, message, ReplyMilliseconds, error);
            if (reply == IntPtr.Zero)
            {
                var why = Marshal.PtrToStringUTF8(((IntPtr*)error)[1]) ?? "no reply";
                dbus_error_free(error);
                throw new InvalidOperationException($"{method}: {why}");
            }
            return reply;
        }
        finally
        {
            dbus_message_unref(message);
            foreach (var s in strings) Marshal.FreeCoTaskMem(s);
        }
    }

    public void Dispose()
    {
        if (connection == IntPtr.Zero) return;
        dbus_connection_close(connection);
        dbus_connection_unref(connection);
        connection = IntPtr.Zero;
    }

    // DBusError is two pointers and a few flags (32 bytes on 64-bit), DBusMessageIter about 72
    // bytes; both are given room to spare.
    private const int ErrorSize = 64;
    private const int IterSize = 128;
    private const string Lib = "libdbus-1.so.3";

    [LibraryImport(Lib)] private static partial void dbus_error_init(byte* error);
    [LibraryImport(Lib)] private static partial void dbus_error_free(byte* error);
    [LibraryImport(Lib)] private static partial IntPtr dbus_bus_get_private(int type, byte* error);
    [LibraryImport(Lib)] private static partial void dbus_connection_set_exit_on_disconnect(IntPtr connection, uint exit);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial uint dbus_bus_name_has_owner(IntPtr connection, string name, byte* error);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dbus_message_new_method_call(string destination, string path, string iface, string method);
    [LibraryImport(Lib)] private static partial void dbus_message_iter_init_append(IntPtr message, byte* iter);
    [LibraryImport(Lib)] private static partial uint dbus_message_iter_append_basic(byte* iter, int type, void* value);
    [LibraryImport(Lib)]
    private static partial IntPtr dbus_connection_send_with_reply_and_block(IntPtr connection, IntPtr message, int timeoutMilliseconds, byte* error);
    [LibraryImport(Lib)] private static partial uint dbus_message_iter_init(IntPtr message, byte* iter);
    [LibraryImport(Lib)] private static partial int dbus_message_iter_get_arg_type(byte* iter);
    [LibraryImport(Lib)] private static partial void dbus_message_iter_get_basic(byte* iter, void* value);
    [LibraryImport(Lib)] private static partial void dbus_message_unref(IntPtr message);
    [LibraryImport(Lib)] private static partial void dbus_connection_close(IntPtr connection);
    [LibraryImport(Lib)] private static partial void dbus_connection_unref(IntPtr connection);
}
