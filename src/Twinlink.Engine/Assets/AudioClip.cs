namespace Twinlink.Engine;

/// <summary>A sound made by the game's own code: mono 32-bit float PCM in -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Set by the host's audio device; the game never reads it.</summary>
    public object? NativeHandle { get; set; }

    public override string ToString() => $"AudioClip({Name} {Length:0.00}s)";
}
