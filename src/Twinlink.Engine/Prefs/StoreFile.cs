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
            case ReadResult.Read:
                try
                {
                    if (parse(bytes, out var parsed, out why))
                    {
                        value = parsed;
                        return StoreLoad.Loaded;
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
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

    public enum ReadResult { Missing, Read, Failed }

    /// <summary>The whole file, if it is a regular file of at most <see cref="MaxBytes"/>.</summary>
    public static ReadResult Read(string path, out byte[] bytes, out string why)
    {
        bytes = Array.Empty<byte>();
        why = "";
        if (!Posix.available) return ReadManaged(path, out bytes, out why);
        using var handle = Posix.OpenForReading(path, out var errno);
        if (handle.IsInvalid)
        {
            if (errno == Posix.ENOENT) return ReadResult.Missing;
            why = $"could not be opened ({Posix.Describe(errno)})";
            return ReadResult.Failed;
        }
        if (!Posix.IsRegular(handle, out var size, out errno))
        {
            why = errno != 0 ? $"could not be examined ({Posix.Describe(errno)})" : "is not a regular file";
            return ReadResult.Failed;
        }
        if (size > MaxBytes)
        {
            why = $"is larger than {MaxBytes} bytes";
            return ReadResult.Failed;
        }
        try
        {
            // The size can change while it is read; read one byte past the limit to notice.
            var buffer = new byte[Math.Min(size, MaxBytes) + 1];
            var total = 0;
            while (total < buffer.Length)
            {
                var n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (n == 0) break;
                total += n;
            }
            if (total > MaxBytes)
            {
                why = $"is larger than {MaxBytes} bytes";
                return ReadResult.Failed;
            }
            bytes = buffer.AsSpan(0, total).ToArray();
            return ReadResult.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"could not be read ({e.Message})";
            return ReadResult.Failed;
        }
    }

    private static ReadResult ReadManaged(string path, out byte[] bytes, out string why)
    {
        bytes = Array.Empty<byte>();
        why = "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Directory.Exists(path) ? Fail("is not a regular file", out why) : ReadResult.Missing;
            if (info.Length > MaxBytes) return Fail($"is larger than {MaxBytes} bytes", out why);
            bytes = File.ReadAllBytes(path);
            return ReadResult.Read;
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
