using System.Runtime.CompilerServices;

namespace Twinlink.Game.Content;

/// <summary>A deterministic noise source, so every run makes the same sounds.</summary>
internal struct Noise(uint seed)
{
    private uint s = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in -1..1.</summary>
    public float Next()
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (int)s * (1f / int.MaxValue);
    }

    /// <summary>Uniform in 0..1.</summary>
    public float Unit() => Next() * 0.5f + 0.5f;
}

/// <summary>A state-variable filter (low, band and high pass from one update), stable for
/// cutoffs that move every sample.</summary>
internal struct Svf
{
    private float ic1, ic2, a1, a2, a3, k;

    /// <summary>Sets the cutoff in Hz and the resonance (about 0.5..10).</summary>
    public void Tune(float cutoff, float q, float rate)
    {
        float g = MathF.Tan(MathF.PI * MathF.Min(cutoff, rate * 0.45f) / rate);
        k = 1f / q;
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>Tunes and runs one sample, for a cutoff that moves every sample.</summary>
    public void Step(float x, float cutoff, float q, float rate, out float low, out float band, out float high)
    {
        Tune(cutoff, q, rate);
        Run(x, out low, out band, out high);
    }

    public void Run(float x, out float low, out float band, out float high)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        low = v2;
        band = v1;
        high = x - k * v1 - v2;
    }

    public float Low(float x)
    {
        Run(x, out float low, out _, out _);
        return low;
    }
}

/// <summary>A one-pole low pass; <see cref="HighPass"/> is the input less the low pass.</summary>
internal struct OnePole(float cutoff, float rate)
{
    private readonly float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate);
    private float z;

    public float LowPass(float x) => z += a * (x - z);
    public float HighPass(float x) => x - LowPass(x);
}

/// <summary>A sine by rotating a unit vector each sample: far cheaper than calling sin, and
/// accurate enough for the few seconds a note lasts.</summary>
internal struct Phasor
{
    private float c, s;
    private readonly float dc, ds;

    public Phasor(float freq, float rate, float phase = 0)
    {
        float w = Synth.TwoPi * freq / rate;
        dc = MathF.Cos(w);
        ds = MathF.Sin(w);
        c = MathF.Cos(phase);
        s = MathF.Sin(phase);
    }

    public float Next()
    {
        float v = s;
        float nc = c * dc - s * ds;
        s = s * dc + c * ds;
        c = nc;
        return v;
    }
}

/// <summary>An envelope stepped per sample: linear attack, exponential decay and a linear
/// release into the note's last samples, so every note ends at exactly zero.</summary>
internal struct Envelope
{
    private readonly int attack, length, release;
    private readonly float k;
    private float level;
    private int i;

    public Envelope(float attack, float decay, float length, float release, float rate)
    {
        this.attack = Math.Max(1, (int)(attack * rate));
        this.length = (int)(length * rate);
        this.release = Math.Max(1, Math.Min(this.length / 2, (int)(release * rate)));
        k = MathF.Exp(-1f / (decay * rate));
        level = 1f;
        i = 0;
    }

    public float Next()
    {
        float a;
        if (i < attack) a = i / (float)attack;
        else
        {
            a = level;
            level *= k;
        }
        int left = length - i;
        if (left < release) a *= Math.Max(0, left) / (float)release;
        i++;
        return a;
    }
}

/// <summary>Oscillators, envelopes and buffer helpers shared by the effects and the music.</summary>
internal static class Synth
{
    public const float TwoPi = MathF.PI * 2f;

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Frequency of a note name such as "C5", "F#4" or "Bb3".</summary>
    public static float Note(string name) => Midi(MidiOf(name));

    public static int MidiOf(string name)
    {
        int[] steps = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G
        int n = steps[char.ToUpperInvariant(name[0]) - 'A'];
        int i = 1;
        if (name[i] == '#') { n++; i++; }
        else if (name[i] == 'b') { n--; i++; }
        int octave = int.Parse(name.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture);
        return (octave + 1) * 12 + n;
    }

    /// <summary>A band-limited sawtooth from its phase in 0..1 (polyBLEP smooths the jump).</summary>
    public static float Saw(float phase, float dt) => 2f * phase - 1f - Blep(phase, dt);

    /// <summary>A band-limited square (pulse of the given width) from its phase in 0..1.</summary>
    public static float Pulse(float phase, float dt, float width = 0.5f)
    {
        float p2 = phase + (1f - width);
        if (p2 >= 1f) p2 -= 1f;
        return (phase < width ? 1f : -1f) + Blep(phase, dt) - Blep(p2, dt);
    }

    public static float Triangle(float phase) => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;

    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>Attack to 1, then exponential decay with time constant <paramref name="decay"/>;
    /// the last <paramref name="release"/> seconds before <paramref name="length"/> fade to 0.</summary>
    public static float Env(float t, float attack, float decay, float length, float release = 0.02f)
    {
        if (t < 0 || t >= length) return 0;
        float a = t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
        float left = length - t;
        if (left < release) a *= left / release;
        return a;
    }

    /// <summary>Scales a clip so its loudest sample has the given level.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalise(float[] s, float peak = 0.8f)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Short linear fades at both ends, so a clip starts and stops without a click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Fades(float[] s, int rate, float fadeIn = 0.002f, float fadeOut = 0.015f)
    {
        int a = Math.Min(s.Length / 2, (int)(fadeIn * rate));
        int b = Math.Min(s.Length / 2, (int)(fadeOut * rate));
        for (int i = 0; i < a; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>Removes the average, so a clip carries no offset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDc(float[] s)
    {
        double sum = 0;
        foreach (var v in s) sum += v;
        float mean = (float)(sum / Math.Max(1, s.Length));
        for (int i = 0; i < s.Length; i++) s[i] -= mean;
    }
}
