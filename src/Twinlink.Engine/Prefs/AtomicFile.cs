using System.Globalization;

namespace Twinlink.Engine;

/// <summary>Writes a whole file so that a crash at any moment leaves the old or the new one, never
/// a torn one: a temporary file in the same folder, flushed to disk, renamed over the old one,
/// then the folder flushed. The file is readable by the user only. Safe to call from any thread,
/// one writer per path at a time.</summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>. A path that
    /// is a symbolic link keeps its link: the file it names is the one replaced. On failure
    /// (an exception) the old file is untouched and no temporary file is left behind.</summary>
    /// <param name="crashBeforeRename">Test hook: throws once the temporary file is written, leaving it as a crash would.</param>
    public static void Write(string path, byte[] bytes, bool crashBeforeRename = false)
    {
        var target = FinalTarget(Path.GetFullPath(path));
        var dir = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(dir);
        // A fresh random name, created exclusively: nothing planted beside the file (a link, a FIFO)
        // is opened, and two writers never share a temporary file.
        // Creating it exclusively is the guard against a planted name, so the shared generator is
        // enough here; the cryptographic one would cost a start-up of its own.
        var name = (ulong)Random.Shared.NextInt64(long.MinValue, long.MaxValue);
        var tmp = $"{target}.{name.ToString("x16", CultureInfo.InvariantCulture)}{TempSuffix}";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var fs = new FileStream(tmp, options))
            {
                // The create mode is narrowed by the umask only; make it exactly the user's.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(fs.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (crashBeforeRename) throw new SimulatedCrashException();
            File.Move(tmp, target, overwrite: true);
        }
        catch (Exception e) when (e is not SimulatedCrashException)
        {
            TryDelete(tmp);
            throw;
        }
        if (Posix.available) Posix.FlushFolder(dir);
    }

    /// <summary>Removes the temporary files killed writers left in <paramref name="dir"/>. Only for
    /// the process that holds the data dir's lock (see <see cref="DataDirLock"/>): no writer is running.</summary>
    public static void RemoveLeftovers(string dir)
    {
        try
        {
            foreach (var leftover in Directory.EnumerateFiles(dir, "*" + TempSuffix))
            {
                var name = Path.GetFileName(leftover.AsSpan())[..^TempSuffix.Length];
                var dot = name.LastIndexOf('.');
                if (dot > 0 && name.Length - dot - 1 == 16 && IsHex(name[(dot + 1)..])) TryDelete(leftover);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing to clean in a folder that cannot be listed.
        }
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s) if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>The file a path finally names, following symbolic links.</summary>
    private static string FinalTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return path;
        // A loop throws here, and the save fails with its message.
        var final = info.ResolveLinkTarget(returnFinalTarget: true);
        return final?.FullName ?? path;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private sealed class SimulatedCrashException() : IOException("simulated crash before rename");
}
