using System.Globalization;

namespace Twinlink.Engine;

/// <summary>How loading a store's file ended.</summary>
public enum StoreLoad
{
    /// <summary>There is no file: the store starts empty.</summary>
    Missing,

    /// <summary>The file was read and understood.</summary>
    Loaded,

    /// <summary>The file could not be used; it is kept aside and the store starts empty.</summary>
    SetAside,

    /// <summary>The file could not be used nor moved aside: it stays where it is, and the store must not write over it.</summary>
    Stuck,
}

/// <summary>Reading the stores' files, and keeping aside the ones that cannot be used. Every way a
/// file can fail ends the same way: the file is kept byte for byte beside the old name, one line is
/// logged, and the store starts empty. Only regular files are read, never more than
/// <see cref="MaxBytes"/>, and nothing waits on a FIFO or a device planted in their place.</summary>
public static class StoreFile
{
    public const int MaxBytes = 4 << 20;

    /// <summary>Parses a file's bytes; false with a reason the log can show.</summary>
    public delegate bool Parser<T>(byte[] bytes, out T value, out string why);

    /// <summary>Reads and parses the file; on any failure keeps it aside with one log line
    /// (<paramref name="what"/> names the store in it) and gives the default.</summary>
    public static StoreLoad Load<T>(string path, Parser<T> parse, ILog log, string what, out T? value, out string? keptAs)
    {
        value = default;
        keptAs = null;
        string why;
        switch (Read(path, out var bytes, out why))
        {
            case ReadResult.Missing:
                return StoreLoad.Missing;
            case ReadResult.Unavailable:
                // Not the file's fault (say, no file descriptor left): it stays as it is, unwritten.
                log.Log($"{what}: {path} {why}; starting from defaults, and it is kept as it is and not written over");
                return StoreLoad.Stuck;
            case ReadResult.Read:
                try
                {
                    if (parse(bytes, out var parsed, out why))
                    {
                        value = parsed;
                        return StoreLoad.Loaded;
                    }
                }
                catch (Exception e) when (e is IOException or OutOfMemoryException)
                {
                    // The machine failed, not the file (no descriptor left to load the parser's code, no memory).
                    log.Log($"{what}: {path} could not be read ({e.GetType().Name}: {e.Message}); starting from defaults, and it is kept as it is and not written over");
                    return StoreLoad.Stuck;
                }
                catch (Exception e)
                {
                    // A parser must not throw, but whatever it throws on is still an unreadable file.
                    why = $"could not be parsed ({e.GetType().Name}: {e.Message})";
                }
                break;
        }
        keptAs = SetAside(path);
        if (keptAs != null)
        {
            log.Log($"{what}: {path} {why}; kept as {keptAs}, starting from defaults");
            return StoreLoad.SetAside;
        }
        log.Log($"{what}: {path} {why} and could not be moved aside; starting from defaults, and it will not be written over");
        return StoreLoad.Stuck;
    }

    /// <summary>How reading a file ended. <see cref="Unavailable"/> is about the machine, not the
    /// file (no descriptor left, no access): the file is kept as it is, never taken for damaged.</summary>
    public enum ReadResult { Missing, Read, Failed, Unavailable }

    /// <summary>The whole file, if it is a regular file of at most <paramref name="maxBytes"/>
    /// (<see cref="MaxBytes"/> unless told). Every file of the data and cache dirs is read this way.</summary>
    public static ReadResult Read(string path, out byte[] bytes, out string why, int maxBytes = MaxBytes)
    {
        bytes = Array.Empty<byte>();
        if (!Posix.available) return ReadManaged(path, maxBytes, out bytes, out why);
        var opened = OpenRegular(path, maxBytes, out var handle, out var size, out why);
        if (opened != ReadResult.Read) return opened;
        using (handle)
        {
            try
            {
                // The size can change while it is read; read one byte past the limit to notice.
                var buffer = new byte[Math.Min(size, maxBytes) + 1];
                var total = 0;
                while (total < buffer.Length)
                {
                    var n = RandomAccess.Read(handle!, buffer.AsSpan(total), total);
                    if (n == 0) break;
                    total += n;
                }
                if (total > maxBytes) return Fail($"is larger than {maxBytes} bytes", out why);
                bytes = buffer.AsSpan(0, total).ToArray();
                return ReadResult.Read;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail($"could not be read ({e.Message})", out why);
            }
        }
    }

    /// <summary>Opens a regular file of at most <paramref name="maxBytes"/> for reading, without
    /// waiting on a FIFO or a device planted in its place. <see cref="ReadResult.Read"/> with the
    /// handle and the size; otherwise no handle and why not.</summary>
    public static ReadResult OpenRegular(string path, long maxBytes, out Microsoft.Win32.SafeHandles.SafeFileHandle? handle, out long size, out string why)
    {
        handle = null;
        size = 0;
        why = "";
        if (!Posix.available)
        {
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists) return Directory.Exists(path) ? Fail("is not a regular file", out why) : ReadResult.Missing;
                if (info.Length > maxBytes) return Fail($"is larger than {maxBytes} bytes", out why);
                handle = File.OpenHandle(path);
                size = info.Length;
                return ReadResult.Read;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = $"could not be opened ({e.Message})";
                return ReadResult.Unavailable;
            }
        }
        var opened = Posix.OpenForReading(path, out var errno);
        if (opened.IsInvalid)
        {
            opened.Dispose();
            if (errno == Posix.ENOENT) return ReadResult.Missing;
            why = $"could not be opened ({Posix.Describe(errno)})";
            return ReadResult.Unavailable;
        }
        if (!Posix.IsRegular(opened, out size, out errno))
        {
            opened.Dispose();
            if (errno != 0)
            {
                why = $"could not be examined ({Posix.Describe(errno)})";
                return ReadResult.Unavailable;
            }
            return Fail("is not a regular file", out why);
        }
        if (size > maxBytes)
        {
            opened.Dispose();
            return Fail($"is larger than {maxBytes} bytes", out why);
        }
        handle = opened;
        return ReadResult.Read;
    }

    /// <summary>Opens a regular file for appending (made, readable by the user only, when missing),
    /// without waiting on a FIFO or writing into a device planted in its place; null and why not.</summary>
    public static FileStream? OpenAppend(string path, out string why)
    {
        why = "";
        if (!Posix.available)
        {
            try
            {
                return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = e.Message;
                return null;
            }
        }
        var handle = Posix.OpenForAppend(path, out var errno);
        if (handle.IsInvalid)
        {
            handle.Dispose();
            why = Posix.Describe(errno);
            return null;
        }
        if (!Posix.IsRegular(handle, out _, out errno))
        {
            handle.Dispose();
            why = errno != 0 ? Posix.Describe(errno) : "it is not a regular file";
            return null;
        }
        try
        {
            // Unbuffered: each line the caller writes is on disk or failed when the call returns.
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            handle.Dispose();
            why = e.Message;
            return null;
        }
    }

    private static ReadResult ReadManaged(string path, int maxBytes, out byte[] bytes, out string why)
    {
        bytes = Array.Empty<byte>();
        var opened = OpenRegular(path, maxBytes, out var handle, out _, out why);
        if (opened != ReadResult.Read) return opened;
        handle!.Dispose();
        try
        {
            bytes = File.ReadAllBytes(path);
            return bytes.Length > maxBytes ? Fail($"is larger than {maxBytes} bytes", out why) : ReadResult.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"could not be read ({e.Message})", out why);
        }
    }

    private static ReadResult Fail(string reason, out string why)
    {
        why = reason;
        return ReadResult.Failed;
    }

    /// <summary>Moves the entry at <paramref name="path"/> (whatever it is) to a name of its own
    /// beside it, <c>NAME.unreadable-TIME</c>, with <c>-2</c>, <c>-3</c>... when that is taken, so
    /// no kept file is ever replaced. The kept name, or null when nothing could be moved.</summary>
    public static string? SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var first = $"{path}.unreadable-{stamp}";
        for (var n = 1; n <= 1000; n++)
        {
            var target = n == 1 ? first : $"{first}-{n}";
            if (Exists(target)) continue;
            try
            {
                // Without overwrite the move refuses a name taken in the meantime, and the next one is tried.
                if (Directory.Exists(path) && !IsLink(path)) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!Exists(target)) return null;
            }
        }
        return null;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
