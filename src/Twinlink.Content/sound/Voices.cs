/*
 * Builds a track by rendering synthesised notes and drums one at a time and summing them into a
 * shared sample buffer. Each voice follows the same path: it turns seconds into samples through
 * the mix's rate, borrows a zeroed scratch run, fills it sample by sample from the oscillators,
 * filters and envelopes in Synth.cs, then adds it to the mix at the note's start. Those helpers
 * are mutable structs that advance on each call, so a voice keeps them as locals and steps them
 * once per sample. Only the scratch array outlives a note.
 */
using System.Runtime.CompilerServices;

namespace Twinlink.Game.Content;

/// <summary>A buffer that notes are added into. A looping buffer wraps the tail of a note
/// that rings past its end round to its start, so the loop seam is as smooth as any other
/// moment of the track.</summary>
internal sealed class Mix(int rate, float seconds, bool loop)
{
    public readonly int Rate = rate;
    /// <summary>
    /// The rounded length is also the loop period: a looping mix repeats after exactly this many
    /// samples.
    /// </summary>
    public readonly float[] Samples = new float[(int)MathF.Round(seconds * rate)];
    public readonly bool Loop = loop;

    /// <summary>
    /// Serves for both positions and durations; at 44100 Hz, 0.35 s gives 15435.
    /// </summary>
    public int Index(float t) => (int)MathF.Round(t * Rate);

    /// <summary>Adds a run of samples starting at <paramref name="start"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(int start, ReadOnlySpan<float> v)
    {
        // Samples are summed with no limit, so overlapping notes can pass 1 and the level has to
        // be set afterwards.
        var s = Samples;
        int n = s.Length;
        for (int i = 0; i < v.Length; i++)
        {
            int j = start + i;
            // C#'s remainder keeps the sign, so a negative start needs the extra step: with n =
            // 1000, j = -3 stays -3 and then becomes 997. Without looping, the unsigned compare
            // drops samples before the start and past the end in one test, since a negative j
            // turns into a huge number.
            if (Loop) { j %= n; if (j < 0) j += n; }
            else if ((uint)j >= (uint)n) continue;
            s[j] += v[i];
        }
    }
}

/// <summary>The instruments. Each renders one note into a scratch run and adds it to a mix.</summary>
internal static class Voices
{
    /// <summary>
    /// One buffer per thread, so notes rendered on different threads don't overwrite each other. It
    /// starts null on each thread, which is why Run checks for that.
    /// </summary>
    [ThreadStatic] private static float[]? scratch;

    /// <summary>
    /// The span is valid only until the next Run on the same thread, so a voice must add it to the
    /// mix before another one starts.
    /// </summary>
    private static Span<float> Run(int n)
    {
        if (scratch == null || scratch.Length < n) scratch = new float[Math.Max(n, 1 << 16)];
        var s = scratch.AsSpan(0, n);
        // The array still holds the previous note, and Chime adds into it with +=, so old samples
        // would leak through.
        s.Clear();
        return s;
    }

    /// <summary>A mallet on a bar: FM with a fast-fading index, warm and short.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mallet(Mix m, float t0, float f, float dur, float vel, float ring = 0.45f, float bright = 1.6f)
    {
        float r = m.Rate;
        // The tail after dur is 2.5 times ring for rings under 0.08 s and ring + 0.12 s above
        // that; the default 0.45 rings on for 0.57 s.
        float len = dur + MathF.Min(ring * 2.5f, 0.12f + ring);
        int n = m.Index(len), held = m.Index(dur);
        var s = Run(n);
        var env = new Envelope(0.003f, ring, len, 0.05f, r);
        var strike = new Phasor(f * 3.5f, r);
        var body = new Phasor(f, r);
        float index = bright, kIndex = MathF.Exp(-1f / (0.07f * r)), strikeAmp = 1f, kStrike = MathF.Exp(-1f / (0.03f * r));
        float damp = 1f, kDamp = MathF.Exp(-1f / (0.08f * r));
        float ph = 0, dph = f / r;
        for (int i = 0; i < n; i++)
        {
            // The 0.15 floor keeps a little modulation once index has faded, so the tail isn't a
            // bare sine.
            float ix = index + 0.15f;
            float mod = strike.Next() * ix * strikeAmp + body.Next() * ix;
            index *= kIndex;
            strikeAmp *= kStrike;
            float e = env.Next();
            // Past the held part an extra 80 ms decay multiplies the envelope. It starts from 1,
            // so the level doesn't jump.
            if (i > held) { e *= damp; damp *= kDamp; }
            s[i] = MathF.Sin(Synth.TwoPi * ph + mod) * e * vel;
            ph += dph;
            if (ph >= 1) ph -= 1;
        }
        m.Add(m.Index(t0), s);
    }

    /// <summary>A struck bell: a few partials, upper ones dying first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Chime(Mix m, float t0, float f, float vel, float length = 0.35f, float decay = 0.16f)
    {
        float r = m.Rate;
        int n = m.Index(length);
        var s = Run(n);
        Span<float> ratio = [1f, 2f, 3.01f, 4.2f], amp = [1f, 0.42f, 0.22f, 0.12f], speed = [1f, 0.55f, 0.3f, 0.18f];
        for (int p = 0; p < 4; p++)
        {
            // Partials close to half the sample rate are left out, as they would alias; at 44100
            // Hz the limit is 19845 Hz, so the 4.2 partial goes once f passes 4725 Hz.
            if (f * ratio[p] > r * 0.45f) continue;
            var osc = new Phasor(f * ratio[p], r);
            float a = amp[p] * vel, k = MathF.Exp(-1f / (decay * speed[p] * r));
            for (int i = 0; i < n; i++)
            {
                s[i] += osc.Next() * a;
                a *= k;
            }
        }
        // Each partial has already decayed by itself; the huge decay time holds this envelope
        // flat, leaving just the attack and release ramps.
        var env = new Envelope(0.003f, 1e6f, length, 0.03f, r);
        for (int i = 0; i < n; i++) s[i] *= env.Next();
        m.Add(m.Index(t0), s);
    }

    /// <summary>A soft sustained chord tone: two slightly detuned triangles through a low pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pad(Mix m, float t0, float f, float dur, float vel, float attack = 0.08f, float release = 0.25f)
    {
        float r = m.Rate;
        float len = dur + release;
        int n = m.Index(len), a = Math.Max(1, m.Index(attack)), d = m.Index(dur), rel = Math.Max(1, m.Index(release));
        var s = Run(n);
        // The detuned pair beats at 0.0058 times f, about 2.6 Hz at 440 Hz, and the offset phase
        // keeps them from starting in step.
        float pa = 0, pb = 0.37f, da = f * 1.0029f / r, db = f * 0.9971f / r;
        var lp = new OnePole(MathF.Min(2400f, f * 5f), r);
        for (int i = 0; i < n; i++)
        {
            float env = i < a ? i / (float)a : i < d ? 1f : MathF.Max(0, 1f - (i - d) / (float)rel);
            float v = Synth.Triangle(pa) + Synth.Triangle(pb);
            pa += da; if (pa >= 1) pa -= 1;
            pb += db; if (pb >= 1) pb -= 1;
            s[i] = lp.LowPass(v) * 0.5f * env * vel;
        }
        m.Add(m.Index(t0), s);
    }

    /// <summary>A bright lead: band-limited saw and pulse through a low pass that closes after the attack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Lead(Mix m, float t0, float f, float dur, float vel, float cutoff = 2600f, float vibrato = 0f)
    {
        float r = m.Rate;
        float len = dur + 0.08f;
        int n = m.Index(len), held = m.Index(dur);
        var s = Run(n);
        var svf = new Svf();
        var env = new Envelope(0.006f, 0.6f, len, 0.07f, r);
        var lfo = new Phasor(5.5f, r);
        float p1 = 0, p2 = 0.25f, sweep = 1f, kSweep = MathF.Exp(-1f / (0.18f * r)), damp = 1f, kDamp = MathF.Exp(-1f / (0.03f * r));
        for (int i = 0; i < n; i++)
        {
            // Vibrato is a fraction of the pitch (0.01 is 1% either way) and grows in over the
            // first quarter second.
            float vib = vibrato > 0 ? 1f + vibrato * lfo.Next() * MathF.Min(1f, i / (0.25f * r)) : 1f;
            float d1 = f * vib / r, d2 = f * 1.004f * vib / r;
            float v = 0.6f * Synth.Saw(p1, d1) + 0.4f * Synth.Pulse(p2, d2, 0.35f);
            p1 += d1; if (p1 >= 1) p1 -= 1;
            p2 += d2; if (p2 >= 1) p2 -= 1;
            // The filter is retuned every 16 samples; nobody hears the steps, and tan is costly.
            if ((i & 15) == 0) svf.Tune(400f + cutoff * sweep + cutoff * 0.25f, 0.9f, r);
            // The sweep decays per sample even though the filter reads it every 16th; with the
            // default cutoff the filter falls from 3650 Hz towards 1050.
            sweep *= kSweep;
            float low = svf.Low(v);
            float e = env.Next();
            if (i > held) { e *= damp; damp *= kDamp; }
            s[i] = low * e * vel;
        }
        m.Add(m.Index(t0), s);
    }

    /// <summary>A round bass: sine with a touch of its octave, plucked.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bass(Mix m, float t0, float f, float dur, float vel)
    {
        float r = m.Rate;
        // The 50 ms release fits inside this 60 ms tail, so on all but very short notes the fade
        // begins 10 ms after dur.
        float len = dur + 0.06f;
        int n = m.Index(len);
        var s = Run(n);
        var env = new Envelope(0.004f, 0.5f, len, 0.05f, r);
        var h1 = new Phasor(f, r);
        var h2 = new Phasor(2 * f, r);
        var h3 = new Phasor(3 * f, r);
        for (int i = 0; i < n; i++)
            s[i] = (h1.Next() + 0.28f * h2.Next() + 0.08f * h3.Next()) * env.Next() * vel;
        m.Add(m.Index(t0), s);
    }

    /// <summary>A driving synth bass: saw through a low pass with a quick filter pluck.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SawBass(Mix m, float t0, float f, float dur, float vel)
    {
        float r = m.Rate;
        float len = dur + 0.03f;
        int n = m.Index(len);
        var s = Run(n);
        var svf = new Svf();
        var env = new Envelope(0.003f, 0.35f, len, 0.025f, r);
        var sub = new Phasor(f * 0.5f, r);
        float ph = 0, dph = f / r, sweep = 1f, kSweep = MathF.Exp(-1f / (0.06f * r));
        for (int i = 0; i < n; i++)
        {
            float v = Synth.Saw(ph, dph) * 0.7f + sub.Next() * 0.6f;
            ph += dph; if (ph >= 1) ph -= 1;
            // Sample 0 passes this test, so the filter has its coefficients before its first use.
            // The cutoff drops from 1580 Hz towards 180.
            if ((i & 15) == 0) svf.Tune(180f + 1400f * sweep, 1.1f, r);
            sweep *= kSweep;
            s[i] = svf.Low(v) * env.Next() * vel;
        }
        m.Add(m.Index(t0), s);
    }

    /// <summary>
    /// A sine whose pitch falls from 158 Hz towards 48 with a 35 ms time constant. The phase is
    /// accumulated by hand because a Phasor's frequency is fixed when it is made.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(Mix m, float t0, float vel, float decay = 0.16f)
    {
        float r = m.Rate;
        int n = m.Index(0.35f);
        var s = Run(n);
        var env = new Envelope(0.002f, decay, 0.35f, 0.05f, r);
        float ph = 0, sweep = 1f, k = MathF.Exp(-1f / (0.035f * r));
        for (int i = 0; i < n; i++)
        {
            ph += (48f + 110f * sweep) / r;
            if (ph >= 1) ph -= 1;
            sweep *= k;
            s[i] = MathF.Sin(Synth.TwoPi * ph) * env.Next() * vel;
        }
        m.Add(m.Index(t0), s);
    }

    /// <summary>
    /// Filtered noise over a 185 Hz tone that has its own 40 ms decay, so with the default decay
    /// the tone dies before the noise. The same seed gives the same hit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Snare(Mix m, float t0, float vel, uint seed, float decay = 0.09f)
    {
        float r = m.Rate;
        int n = m.Index(0.3f);
        var s = Run(n);
        var noise = new Noise(seed);
        var svf = new Svf();
        svf.Tune(2200f, 0.8f, r);
        var env = new Envelope(0.001f, decay, 0.3f, 0.05f, r);
        var toneEnv = new Envelope(0.001f, 0.04f, 0.3f, 0.05f, r);
        var tone = new Phasor(185f, r);
        for (int i = 0; i < n; i++)
        {
            svf.Run(noise.Next(), out _, out float band, out float high);
            s[i] = ((band * 0.8f + high * 0.4f) * env.Next() + tone.Next() * 0.5f * toneEnv.Next()) * vel;
        }
        m.Add(m.Index(t0), s);
    }

    /// <summary>A hi-hat (or a shaker with a slower attack): high-passed noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Hat(Mix m, float t0, float vel, uint seed, float decay = 0.025f, float attack = 0.001f)
    {
        float r = m.Rate;
        // Six time constants bring the decay to about 0.25% of its peak, so little is cut off; the
        // defaults give 0.151 s.
        float len = MathF.Min(0.5f, decay * 6 + attack);
        int n = m.Index(len);
        var s = Run(n);
        var noise = new Noise(seed);
        var svf = new Svf();
        // The cap matters only at rates below 18750 Hz; at 16000 Hz the cutoff becomes 6400.
        svf.Tune(MathF.Min(7500f, r * 0.4f), 0.7f, r);
        var env = new Envelope(attack, decay, len, 0.01f, r);
        for (int i = 0; i < n; i++)
        {
            svf.Run(noise.Next(), out _, out _, out float high);
            s[i] = high * env.Next() * vel;
        }
        m.Add(m.Index(t0), s);
    }
}
