using Twinlink.Engine;
using Twinlink.Game.Content;

namespace Twinlink.Tests.Content;

/// <summary>Writes every clip as a WAV file to the folder named by TWINLINK_DUMP_SOUND, so the
/// sounds can be listened to and measured.</summary>
public class SoundDump
{
    [DumpFact("TWINLINK_DUMP_SOUND")]
    public void Dump_sounds_when_asked()
    {
        var dir = Environment.GetEnvironmentVariable("TWINLINK_DUMP_SOUND")!;
        Directory.CreateDirectory(dir);
        var bank = SoundBank.Build();
        var clips = bank.AllEffects().Append(Music.Normal()).Append(Music.Survival());
        foreach (var clip in clips) Wav.Write(Path.Combine(dir, clip.Name + ".wav"), clip);
        // The music twice over, to hear the loop seam.
        foreach (var clip in new[] { Music.Normal(), Music.Survival() })
            Wav.Write(Path.Combine(dir, clip.Name + "_twice.wav"), new AudioClip(clip.Name, clip.SampleRate, [.. clip.Samples, .. clip.Samples]));
    }
}

/// <summary>16-bit mono PCM WAV.</summary>
internal static class Wav
{
    public static void Write(string path, AudioClip clip)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = clip.Samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);  // PCM
        w.Write((short)1);  // mono
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (var s in clip.Samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768, 32767));
    }
}
