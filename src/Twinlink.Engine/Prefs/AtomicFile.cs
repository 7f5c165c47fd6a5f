using System.Runtime.InteropServices;

namespace Twinlink.Engine;

/// <summary>Writes a whole file so that a crash at any moment leaves the old or the new one, never
/// a torn one: a temporary file in the same folder, flushed to disk, renamed over the old one,
/// then the folder flushed. The file is readable by the user only.</summary>
public static class AtomicFile
{
    /// <param name="crashBeforeRename">Test hook: throws once the temporary file is written.</param>
    public static void Write(string path, byte[] bytes, bool crashBeforeRename = false)
    {
        var tmp = path + ".tmp";
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(tmp, options))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        if (crashBeforeRename) throw new IOException("simulated crash before rename");
        File.Move(tmp, path, overwrite: true);
        FlushFolder(dir);
    }

    private static void FlushFolder(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            var fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libc calls the rename is still atomic; only its durability waits for the system.
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
