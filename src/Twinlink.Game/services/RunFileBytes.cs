using Twinlink.Engine;

namespace Twinlink.Game.Services;

/// <summary>A finished run file's bytes, as a service sends them and the runs folder reads them.</summary>
public static class RunFileBytes
{
    /// <summary>The largest run file read.</summary>
    public const int MaxBytes = 64 << 20;

    /// <summary>Read as every file of the data dir is: a regular file only, never waited on, at most
    /// <see cref="MaxBytes"/>; an IOException says why not.</summary>
    public static byte[] Read(string file) =>
        StoreFile.Read(file, out var bytes, out var why, MaxBytes) == StoreFile.ReadResult.Read
            ? bytes
            : throw new IOException($"{Path.GetFileName(file)} {(why.Length > 0 ? why : "is missing")}");
}
