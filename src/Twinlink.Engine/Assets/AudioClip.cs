namespace Twinlink.Engine;

/// <summary>A sound made by the game's own code: mono 32-bit float PCM in -1..1. Its samples
/// may be made only when first asked for, so a run that plays nothing never pays for them.</summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? source;
    private readonly object gate = new();
    private float[]? samples;

    public AudioClip(string name, int sampleRate, float[] samples) : this(name, sampleRate, null, samples) { }

    /// <summary>A clip whose samples <paramref name="source"/> makes on first use (on any thread), the same every time.</summary>
    public AudioClip(string name, int sampleRate, Func<float[]> source) : this(name, sampleRate, source, null) { }

    private AudioClip(string name, int sampleRate, Func<float[]>? source, float[]? samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        this.source = source;
        this.samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }

    public float[] Samples
    {
        get
        {
            lock (gate) return samples ??= source!();
        }
    }

    /// <summary>True while the samples are in memory.</summary>
    public bool hasSamples
    {
        get { lock (gate) return samples != null; }
    }

    /// <summary>Lets the samples go once the host holds its own copy; a clip that cannot make them again keeps them.</summary>
    public void ReleaseSamples()
    {
        if (source == null) return;
        lock (gate) samples = null;
    }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Set by the host's audio device; the game never reads it.</summary>
    public object? NativeHandle { get; set; }

    public override string ToString() => $"AudioClip({Name})";
}
