using System.Runtime.InteropServices;
using Twinlink.Engine;

namespace Twinlink.Desktop.Host;

/// <summary>The GL driver keeps compiled shaders in a cache of its own on disk; on a full disk it
/// faults (SIGBUS) as the window opens. Checked before any window opens: with little room left
/// there, the driver's cache is off for this run.</summary>
public static partial class GlShaderCache
{
    /// <summary>Below this much room the driver's cache is not trusted.</summary>
    public const long MinFreeBytes = 32L << 20;

    public static void OffWhenDiskFull(ILog log)
    {
        // Set already (by the player, or by this check before an earlier window): nothing to do.
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MESA_SHADER_CACHE_DISABLE") is { Length: > 0 }) return;
        var dir = Folder();
        if (dir == null || FreeBytes(dir) is not { } free || free >= MinFreeBytes) return;
        try
        {
            // Set in the process's own environment, where the driver reads it, not only in .NET's copy.
            setenv("MESA_SHADER_CACHE_DISABLE", "true", 1);
            setenv("MESA_GLSL_CACHE_DISABLE", "true", 1);
            Environment.SetEnvironmentVariable("MESA_SHADER_CACHE_DISABLE", "true");
            log.Log($"the disk of the GL shader cache ({dir}) has {free >> 20} MiB free: that cache is off for this run");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Where the driver keeps its cache, as far as it exists: the folder itself or the nearest one above it.</summary>
    private static string? Folder()
    {
        var dir = Environment.GetEnvironmentVariable("MESA_SHADER_CACHE_DIR") is { Length: > 0 } own && Path.IsPathRooted(own) ? own
            : Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg) ? Path.Combine(xdg, "mesa_shader_cache")
            : Cli.DataDirectory.Home() is { } home ? Path.Combine(home, ".cache", "mesa_shader_cache") : null;
        while (dir != null && !Directory.Exists(dir)) dir = Path.GetDirectoryName(dir);
        return dir;
    }

    /// <summary>The bytes free to the user on the disk of <paramref name="dir"/>, or null when it cannot be told.</summary>
    private static long? FreeBytes(string dir)
    {
        // struct statvfs on 64-bit Linux: unsigned longs, f_frsize second, f_bavail fifth.
        var buffer = new byte[256];
        try
        {
            if (statvfs(dir, buffer) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (IntPtr.Size != 8) return null;
        var fragment = BitConverter.ToUInt64(buffer, 8);
        var available = BitConverter.ToUInt64(buffer, 32);
        return (long)Math.Min(fragment * available, long.MaxValue);
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statvfs(string path, byte[] buffer);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
