using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Twinlink.Engine;

/// <summary>The few libc calls the stores need that .NET does not offer: opening without blocking,
/// asking an open file what it is, and an advisory lock the kernel drops when the process dies.
/// Linux only; elsewhere callers take their managed fallback.</summary>
internal static partial class Posix
{
    public static bool available => OperatingSystem.IsLinux();

    // These values are the same on every Linux architecture .NET runs on.
    private const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2, O_CREAT = 0x40, O_NOCTTY = 0x100, O_APPEND = 0x400, O_NONBLOCK = 0x800,
        O_DIRECTORY = 0x10000, O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 1, STATX_SIZE = 0x200;
    private const int LOCK_EX = 2, LOCK_NB = 4;
    public const int ENOENT = 2, EWOULDBLOCK = 11;

    /// <summary>Opens for reading without waiting on a FIFO or a device; -1 with errno on failure.</summary>
    public static SafeFileHandle OpenForReading(string path, out int errno) => Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC | O_NOCTTY, 0, out errno);

    /// <summary>Opens or creates a file for a lock, mode 0600, without waiting on whatever is there.</summary>
    public static SafeFileHandle OpenForLock(string path, out int errno) => Open(path, O_RDWR | O_CREAT | O_NONBLOCK | O_CLOEXEC | O_NOCTTY, 0x180, out errno);

    /// <summary>Opens or creates a file for appending, mode 0600, without waiting on a FIFO.</summary>
    public static SafeFileHandle OpenForAppend(string path, out int errno) => Open(path, O_WRONLY | O_APPEND | O_CREAT | O_NONBLOCK | O_CLOEXEC | O_NOCTTY, 0x180, out errno);

    /// <summary>Opens a folder itself, for a lock on it.</summary>
    public static SafeFileHandle OpenFolder(string path, out int errno) => Open(path, O_RDONLY | O_DIRECTORY | O_CLOEXEC, 0, out errno);

    private static SafeFileHandle Open(string path, int flags, int mode, out int errno)
    {
        var fd = open(path, flags, mode);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>What the open file is: a regular file (and its size), or something else.</summary>
    public static bool IsRegular(SafeFileHandle handle, out long size, out int errno)
    {
        var buffer = new byte[256];
        size = 0;
        errno = 0;
        if (statx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buffer) != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return false;
        }
        var mode = BitConverter.ToUInt16(buffer, 28);
        size = BitConverter.ToInt64(buffer, 40);
        return (mode & 0xF000) == 0x8000;
    }

    /// <summary>Takes the exclusive lock without waiting; false with errno when another holder has it.</summary>
    public static bool TryLock(SafeFileHandle handle, out int errno)
    {
        errno = 0;
        if (flock((int)handle.DangerousGetHandle(), LOCK_EX | LOCK_NB) == 0) return true;
        errno = Marshal.GetLastPInvokeError();
        return false;
    }

    /// <summary>Flushes a folder's entries (a rename in it) to disk; best effort.</summary>
    public static void FlushFolder(string dir)
    {
        var fd = open(dir, O_RDONLY | O_CLOEXEC, 0);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    // Generated marshalling: compiled ahead with the rest, where the runtime's own marshalling
    // stubs would be compiled at every start.
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
