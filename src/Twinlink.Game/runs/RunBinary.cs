/*
 * Reads and writes the basic values of a run file. The writer sends each value through Put and the
 * reader takes each through Take or TryByte, so checksum and byte count follow exactly what has
 * passed. The data holds no type marks: values must be read in the order and with the methods that
 * mirror their writing. Neither class closes its stream.
 */
using System.Text;

namespace Twinlink.Game.Runs;

/// <summary>Little-endian values and LEB128 varints over a stream, with a running FNV-1a checksum of
/// every byte that passes.</summary>
internal sealed class RunBinaryWriter
{
    private readonly Stream to;
    /// <summary>
    /// Ten bytes hold the longest varint: 64 bits at 7 per byte. The buffer is reused by the next
    /// value, so one writer must not serve two threads at once.
    /// </summary>
    private readonly byte[] scratch = new byte[10];

    public RunBinaryWriter(Stream to) { this.to = to; }

    public ulong checksum { get; private set; } = RunChecksum.Start;

    public long bytes { get; private set; }

    private void Put(ReadOnlySpan<byte> b)
    {
        checksum = RunChecksum.Add(checksum, b);
        bytes += b.Length;
        to.Write(b);
    }

    public void Byte(byte v) { scratch[0] = v; Put(scratch.AsSpan(0, 1)); }

    /// <summary>
    /// Low seven bits go first, with the top bit set while more follow: 300 becomes AC 02, and 0 is
    /// a single 00.
    /// </summary>
    public void Varint(ulong v)
    {
        var n = 0;
        while (v >= 0x80)
        {
            scratch[n++] = (byte)(v | 0x80);
            v >>= 7;
        }
        scratch[n++] = (byte)v;
        Put(scratch.AsSpan(0, n));
    }

    /// <summary>
    /// Zigzag keeps small negatives short: 0, -1, 1, -2 become 0, 1, 2, 3.
    /// </summary>
    public void Signed(long v) => Varint((ulong)((v << 1) ^ (v >> 63)));

    public void U64(ulong v) { BitConverter.TryWriteBytes(scratch, v); if (!BitConverter.IsLittleEndian) scratch.AsSpan(0, 8).Reverse(); Put(scratch.AsSpan(0, 8)); }

    public void F32(float v) { var bits = BitConverter.SingleToUInt32Bits(v); for (var i = 0; i < 4; i++) scratch[i] = (byte)(bits >> (8 * i)); Put(scratch.AsSpan(0, 4)); }

    public void F64(double v) => U64(BitConverter.DoubleToUInt64Bits(v));

    public void Bool(bool v) => Byte(v ? (byte)1 : (byte)0);

    /// <summary>
    /// The length counts UTF-8 bytes, not characters: "é" is written as 02 C3 A9.
    /// </summary>
    public void Text(string s)
    {
        var b = Encoding.UTF8.GetBytes(s);
        Varint((ulong)b.Length);
        Put(b);
    }
}

/// <summary>Thrown inside the reader for a file that is not a run it can play; the message is for the player.</summary>
public sealed class RunFileException : Exception
{
    public RunFileException(string message) : base(message) { }
}

internal sealed class RunBinaryReader
{
    private readonly Stream from;
    private readonly long maxBytes;
    private readonly byte[] scratch = new byte[8];

    public RunBinaryReader(Stream from, long maxBytes)
    {
        this.from = from;
        this.maxBytes = maxBytes;
    }

    public ulong checksum { get; private set; } = RunChecksum.Start;

    public long bytes { get; private set; }

    private void Take(Span<byte> into)
    {
        var got = 0;
        // A stream may return fewer bytes than asked before its end, so reading goes on until the
        // span is full.
        while (got < into.Length)
        {
            int n;
            try { n = from.Read(into[got..]); }
            catch (InvalidDataException) { throw new RunFileException("the run file is corrupt (its compressed data does not decode)"); }
            // An end inside a value raises this and not RunFileException, so callers meet two
            // exception types.
            if (n == 0) throw new EndOfStreamException();
            got += n;
        }
        bytes += into.Length;
        if (bytes > maxBytes) throw new RunFileException($"the run file is larger than any run can be ({maxBytes} bytes unpacked)");
        checksum = RunChecksum.Add(checksum, into);
    }

    /// <summary>The next byte, or -1 at the end of the data.</summary>
    public int TryByte()
    {
        var n = 0;
        try { n = from.Read(scratch, 0, 1); }
        catch (InvalidDataException) { throw new RunFileException("the run file is corrupt (its compressed data does not decode)"); }
        // The end is a normal answer only here, which suits the gap between records; it changes
        // neither count nor checksum.
        if (n == 0) return -1;
        // Every byte unpacked counts, the records of one byte too: a run of nothing but them is a bomb.
        if (++bytes > maxBytes) throw new RunFileException($"the run file is larger than any run can be ({maxBytes} bytes unpacked)");
        checksum = RunChecksum.Add(checksum, scratch.AsSpan(0, 1));
        return scratch[0];
    }

    public byte Byte() { Take(scratch.AsSpan(0, 1)); return scratch[0]; }

    /// <summary>
    /// AC 02 gives 0x2C + (2 &lt;&lt; 7) = 300. A tenth byte that still has its top bit set is
    /// refused.
    /// </summary>
    public ulong Varint()
    {
        ulong v = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new RunFileException("the run file is corrupt (a number runs on)");
    }

    public int Count(int max, string what)
    {
        var v = Varint();
        // Compared before the cast, so a huge value cannot wrap into a negative int; max must not
        // be negative.
        if (v > (ulong)max) throw new RunFileException($"the run file is corrupt ({what} {v}, at most {max})");
        return (int)v;
    }

    /// <summary>
    /// Undoes the zigzag: 1 gives 0 ^ -1 = -1, and 2 gives 1 ^ 0 = 1.
    /// </summary>
    public long Signed() { var u = Varint(); return (long)(u >> 1) ^ -(long)(u & 1); }

    public ulong U64() { Take(scratch.AsSpan(0, 8)); return BitConverter.ToUInt64(scratch, 0) is var v && BitConverter.IsLittleEndian ? v : System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(v); }

    public float F32() { Take(scratch.AsSpan(0, 4)); return BitConverter.UInt32BitsToSingle((uint)(scratch[0] | scratch[1] << 8 | scratch[2] << 16 | scratch[3] << 24)); }

    public double F64() => BitConverter.UInt64BitsToDouble(U64());

    public bool Bool() => Byte() switch { 0 => false, 1 => true, _ => throw new RunFileException("the run file is corrupt (a flag is neither on nor off)") };

    public string Text(int maxBytes)
    {
        // The length is checked before the array is allocated, so a corrupt one cannot demand more
        // than this text's own limit.
        var n = Count(maxBytes, "a text of length");
        var b = new byte[n];
        Take(b);
        return Encoding.UTF8.GetString(b);
    }
}

/// <summary>64-bit FNV-1a: small, fast, and the same on every machine.</summary>
public static class RunChecksum
{
    public const ulong Start = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>
    /// Passing the result back in continues the hash, so splitting the same bytes into different
    /// chunks gives the same value.
    /// </summary>
    public static ulong Add(ulong h, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) h = (h ^ b) * Prime;
        return h;
    }

    /// <summary>
    /// Hashes the four bytes low first, as 1 gives 01 00 00 00, whatever the machine's byte order.
    /// </summary>
    public static ulong Add(ulong h, int v)
    {
        for (var i = 0; i < 4; i++) h = (h ^ (byte)(v >> (8 * i))) * Prime;
        return h;
    }

    public static ulong Add(ulong h, long v) => Add(Add(h, (int)v), (int)(v >> 32));

    /// <summary>
    /// Hashes the exact bits, so 0 and -0 differ although they compare equal.
    /// </summary>
    public static ulong Add(ulong h, float v) => Add(h, BitConverter.SingleToInt32Bits(v));

    public static ulong Add(ulong h, double v) => Add(h, BitConverter.DoubleToInt64Bits(v));
}
