using System.Numerics;
using System.Runtime.InteropServices;
using Twinlink.Engine;

namespace Twinlink.Game.Content;

/// <summary>
/// The generated pixels and samples kept on disk, so a later start reads them back instead of
/// making them again. One file per sprite or clip, in a folder named after the generators'
/// build: a new build never reads an old one's files. Each file carries its length and a
/// checksum; one that is missing, short or does not match is made again and rewritten, never
/// used. Files are written under a name of their own and renamed into place, so two games
/// starting at once each see a whole file or none.
/// </summary>
public sealed class ContentCache
{
    private const uint Magic = 0x3143_4C54; // "TLC1"
    private const int HeaderBytes = 24;
    private const string CompleteMark = "complete";

    private readonly ILog log;
    private int failures;

    /// <param name="root">The game's cache folder; this build's files go in a folder of their own inside it.</param>
    public ContentCache(string root, ILog log)
    {
        this.log = log;
        directory = Path.Combine(root, VersionKey);
    }

    /// <summary>The folder of this build's files.</summary>
    public string directory { get; }

    /// <summary>Names the generators' build: the module id changes whenever their code does.</summary>
    public static string VersionKey { get; } = "v1-" + Hex16(typeof(ContentCache).Assembly.ManifestModule.ModuleVersionId);

    /// <summary>The first 16 digits of the id as its "N" form writes them; by hand, as the
    /// framework's vectorised formatting is compiled at every start.</summary>
    private static string Hex16(Guid id)
    {
        Span<byte> bytes = stackalloc byte[16];
        id.TryWriteBytes(bytes, bigEndian: true, out _);
        Span<char> digits = stackalloc char[16];
        for (int i = 0; i < 8; i++)
        {
            digits[2 * i] = "0123456789abcdef"[bytes[i] >> 4];
            digits[2 * i + 1] = "0123456789abcdef"[bytes[i] & 0xF];
        }
        return new string(digits);
    }

    /// <summary>True once every file has been written at least once (later starts then make nothing ahead).</summary>
    public bool complete => File.Exists(Path.Combine(directory, CompleteMark));

    public void MarkComplete() => Write(CompleteMark, ReadOnlySpan<byte>.Empty);

    /// <summary>The bytes of <paramref name="name"/>, or null when the file is missing, of another
    /// length than <paramref name="length"/> (when given) or damaged.</summary>
    public byte[]? ReadBytes(string name, int? length = null)
    {
        var payload = PayloadLength(name, out var handle);
        using (handle)
        {
            if (payload < 0 || (length is { } want && payload != want)) return null;
            var bytes = new byte[payload];
            return Fill(handle!, bytes, name) ? bytes : null;
        }
    }

    public float[]? ReadFloats(string name)
    {
        var payload = PayloadLength(name, out var handle);
        using (handle)
        {
            if (payload < 0 || payload % sizeof(float) != 0) return null;
            var floats = new float[payload / sizeof(float)];
            return Fill(handle!, MemoryMarshal.AsBytes(floats.AsSpan()), name) ? floats : null;
        }
    }

    public void Write(string name, ReadOnlySpan<byte> payload)
    {
        string? temp = null;
        try
        {
            Directory.CreateDirectory(directory);
            temp = Path.Combine(directory, $"{name}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
            Span<byte> header = stackalloc byte[HeaderBytes];
            BitConverter.TryWriteBytes(header, Magic);
            BitConverter.TryWriteBytes(header[8..], (long)payload.Length);
            BitConverter.TryWriteBytes(header[16..], Checksum(payload, name));
            using (var file = File.Open(temp, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write }))
            {
                file.Write(header);
                file.Write(payload);
            }
            File.Move(temp, Path.Combine(directory, name), overwrite: true);
            temp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only costs the next start some time.
            if (Interlocked.Increment(ref failures) == 1) log.Log($"content cache: cannot write {name} in {directory} ({e.Message})");
        }
        finally
        {
            if (temp != null) TryDelete(temp);
        }
    }

    public void Write(string name, float[] samples) => Write(name, MemoryMarshal.AsBytes(samples.AsSpan()));

    /// <summary>The payload's length from the header, with the file left open; -1 when there is no usable file.</summary>
    private long PayloadLength(string name, out Microsoft.Win32.SafeHandles.SafeFileHandle? handle)
    {
        handle = null;
        try
        {
            // Never a FIFO or a device planted in its place.
            if (StoreFile.OpenRegular(Path.Combine(directory, name), HeaderBytes + (long)int.MaxValue, out handle, out _, out _) != StoreFile.ReadResult.Read) return -1;
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (RandomAccess.Read(handle!, header, 0) != HeaderBytes || BitConverter.ToUInt32(header) != Magic) return -1;
            var payload = BitConverter.ToInt64(header[8..]);
            return payload >= 0 && payload <= int.MaxValue && RandomAccess.GetLength(handle!) == HeaderBytes + payload ? payload : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }

    private bool Fill(Microsoft.Win32.SafeHandles.SafeFileHandle handle, Span<byte> into, string name)
    {
        try
        {
            Span<byte> sum = stackalloc byte[8];
            if (RandomAccess.Read(handle, sum, 16) != 8) return false;
            long at = HeaderBytes;
            var left = into;
            while (left.Length > 0)
            {
                var n = RandomAccess.Read(handle, left, at);
                if (n <= 0) return false;
                at += n;
                left = left[n..];
            }
            if (Checksum(into, name) == BitConverter.ToUInt64(sum)) return true;
            log.Log($"content cache: {name} is damaged; making it again");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The checksum an entry carries: of its bytes, its name and the generators' build, so
    /// an entry copied over another, or left by another build, is not taken for it.</summary>
    private static ulong Checksum(ReadOnlySpan<byte> payload, string name)
    {
        var tag = System.Text.Encoding.UTF8.GetBytes(VersionKey + "/" + name);
        return Checksum(payload) ^ BitOperations.RotateLeft(Checksum(tag) * 0x9E3779B185EBCA87, 29);
    }

    /// <summary>A fast 64-bit checksum over four interleaved lanes; it catches torn and flipped bytes, not tampering.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> data)
    {
        const ulong P1 = 0x9E3779B185EBCA87, P2 = 0xC2B2AE3D27D4EB4F;
        ulong a = P1, b = P2, c = 0x165667B19E3779F9, d = 0x27D4EB2F165667C5;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        int i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            a = BitOperations.RotateLeft(a + words[i] * P2, 31) * P1;
            b = BitOperations.RotateLeft(b + words[i + 1] * P2, 31) * P1;
            c = BitOperations.RotateLeft(c + words[i + 2] * P2, 31) * P1;
            d = BitOperations.RotateLeft(d + words[i + 3] * P2, 31) * P1;
        }
        ulong h = BitOperations.RotateLeft(a, 1) + BitOperations.RotateLeft(b, 7) + BitOperations.RotateLeft(c, 12) + BitOperations.RotateLeft(d, 18);
        for (; i < words.Length; i++) h = BitOperations.RotateLeft(h ^ (words[i] * P2), 27) * P1;
        for (int j = words.Length * 8; j < data.Length; j++) h = BitOperations.RotateLeft(h ^ (data[j] * P1), 11) * P2;
        h ^= (ulong)data.Length;
        h ^= h >> 33; h *= P2; h ^= h >> 29; h *= P1; h ^= h >> 32;
        return h;
    }

    /// <summary>Deletes the folders of other builds that nothing has written to for a day, so a
    /// machine that sees many builds does not keep them all.</summary>
    public void RemoveOtherBuilds()
    {
        try
        {
            var root = Path.GetDirectoryName(directory)!;
            foreach (var other in Directory.EnumerateDirectories(root, "v*-*"))
            {
                if (Path.GetFileName(other) == VersionKey) continue;
                if (Directory.GetLastWriteTimeUtc(other) < DateTime.UtcNow.AddDays(-1)) Directory.Delete(other, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Deletes the part-written files of starts that were killed while writing (an hour old or more).</summary>
    public void RemoveLeftovers()
    {
        try
        {
            if (!Directory.Exists(directory)) return;
            foreach (var f in Directory.EnumerateFiles(directory, "*.tmp"))
                if (File.GetLastWriteTimeUtc(f) < DateTime.UtcNow.AddHours(-1)) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
