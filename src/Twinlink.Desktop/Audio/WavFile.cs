/*
 * Turns float samples into a complete WAV file held in bytes: a 44-byte header, then one
 * little-endian 16-bit value a sample. Encode allocates the array itself, while a caller with its
 * own memory sizes it with SizeOf and hands it to Write, which does the work either way. The
 * length sum stands in all three methods and must stay the same in each.
 */
using System.Buffers.Binary;

namespace Twinlink.Desktop.Audio;

/// <summary>Mono float samples as a 16-bit PCM WAV file in memory, the form Raylib loads sounds and music streams from.</summary>
public static class WavFile
{
    public const int HeaderBytes = 44;

    public static byte[] Encode(float[] samples, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        var wav = new byte[HeaderBytes + dataBytes];
        Write(wav, samples, sampleRate);
        return wav;
    }

    public static int SizeOf(float[] samples) => HeaderBytes + samples.Length * 2;

    /// <summary>Writes the file into <paramref name="wav"/>, which holds exactly <see cref="SizeOf"/> bytes.</summary>
    public static void Write(Span<byte> wav, float[] samples, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out its own tag and size field, 8 bytes, hence 44 - 8 = 36 plus the
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(wav[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(wav[8..]);
        "fmt "u8.CopyTo(wav[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(wav[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(wav[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(wav[24..], sampleRate);
        // Bytes a second: 2 for each mono sample, so 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(wav[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav[34..], 16);
        "data"u8.CopyTo(wav[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(wav[40..], dataBytes);
        var data = wav[HeaderBytes..];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            // NaN becomes silence. 1.0 gives 32767 and -1.0 gives -32767; 1.5 would give about
            // 49150, which the clamp holds at 32767 instead of letting the cast wrap it to a
            // negative value.
            var v = float.IsNaN(s) ? (short)0 : (short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], v);
        }
    }
}
