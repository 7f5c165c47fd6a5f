/*
 * Builds the game's short clips by filling a fresh buffer with computed samples, either in a
 * per-sample loop or by layering Voices calls at chosen times. The finished buffer is faded at
 * both ends, scaled to a set peak and wrapped in an AudioClip. Nothing here is kept between calls,
 * and the noise sources get fixed seeds. SoundBank lists these methods by name and calls them at
 * once or on first use; in the second case it throws if a newly made clip's name or rate differs
 * from the listing.
 */
using System.Runtime.CompilerServices;
using Twinlink.Engine;

namespace Twinlink.Game.Content;

/// <summary>The short sounds. All are soft-edged: a few milliseconds of fade at each end,
/// loudest sample at 0.8.</summary>
public static class SoundEffects
{
    public const int Rate = 44100;

    /// <summary>The pair sounds climb a major pentatonic ladder, so a quick run of pairs rises
    /// without ever sounding off-key against itself.</summary>
    public static readonly IReadOnlyList<string> ScoreNotes = ["C5", "D5", "E5", "G5", "A5", "C6", "D6", "E6"];

    /// <summary>
    /// Works in place on the buffer, so call it last, once everything is mixed in. `fadeOut` is in
    /// seconds.
    /// </summary>
    private static AudioClip Finish(string name, Mix m, float fadeOut = 0.015f)
    {
        // Fading comes before normalising so the peak is measured on what remains; the other way
        // round, a peak inside a fade would end up below the target level.
        Synth.Fades(m.Samples, m.Rate, 0.002f, fadeOut);
        Synth.Normalise(m.Samples);
        return new AudioClip(name, m.Rate, m.Samples);
    }

    /// <summary>One pair-removal chime; <paramref name="step"/> counts up the ladder.</summary>
    public static AudioClip Score(int step)
    {
        // `step` must index ScoreNotes (0 to 7), otherwise this throws. SoundBank takes its count
        // from the same list, so adding a note there adds a clip.
        float f = Synth.Note(ScoreNotes[step]);
        var m = new Mix(Rate, 0.36f, false);
        Voices.Chime(m, 0, f, 1f, 0.36f, 0.15f);
        return Finish($"score{step}", m, 0.03f);
    }

    /// <summary>A soft wooden tick, silent after its first few hundredths of a second, so that
    /// looping it gives an even patter (the dealing sound).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Click()
    {
        // The length sets the patter when looped: 0.085 s gives nearly 12 ticks a second.
        var m = new Mix(Rate, 0.085f, false);
        var s = m.Samples;
        var noise = new Noise(7);
        var hp = new OnePole(1500f, Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Two decaying tones make the knock. After 30 ms the slower one is down to about 0.6 *
            // e^-3.3, or 0.02, which leaves the gap between looped ticks.
            float body = MathF.Sin(Synth.TwoPi * 1750f * t) * MathF.Exp(-t / 0.005f) + 0.6f * MathF.Sin(Synth.TwoPi * 820f * t) * MathF.Exp(-t / 0.009f);
            float snap = hp.HighPass(noise.Next()) * MathF.Exp(-t / 0.0018f);
            s[i] = body + 0.5f * snap;
        }
        // Finish is bypassed because its 2 ms fade-in would swallow most of the noise snap, which
        // decays with a time constant of 1.8 ms. The peak is also lower, at 0.6.
        Synth.Fades(s, Rate, 0.0008f, 0.03f);
        Synth.Normalise(s, 0.6f);
        return new AudioClip("click", Rate, s);
    }

    /// <summary>A soft rising pop for picking a tile.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Select()
    {
        var m = new Mix(Rate, 0.16f, false);
        var s = m.Samples;
        float ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 620f + 420f * (1f - MathF.Exp(-t / 0.03f));
            // Phase is summed step by step because the pitch moves, from 620 Hz towards 1040 Hz
            // (about 885 Hz after 30 ms). Computing sin(2πft) from the current f would bend the
            // glide.
            ph += f / Rate;
            float env = Synth.Env(t, 0.004f, 0.045f, 0.16f, 0.03f);
            s[i] = (MathF.Sin(Synth.TwoPi * ph) + 0.25f * MathF.Sin(Synth.TwoPi * 2 * ph)) * env;
        }
        return Finish("select", m, 0.03f);
    }

    /// <summary>A low two-note "nope": round, not harsh.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Wrong()
    {
        var m = new Mix(Rate, 0.36f, false);
        var s = m.Samples;
        // MIDI notes, the second five semitones lower. The first lasts until 0.2 s and the second
        // starts at 0.15 s, so samples are added, not assigned.
        foreach (var (start, note) in new[] { (0f, 52f), (0.15f, 47f) })
        {
            float f0 = Synth.Midi(note);
            var lp = new OnePole(900f, Rate);
            float ph = 0;
            int i0 = m.Index(start), n = m.Index(0.2f);
            for (int i = 0; i < n && i0 + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                float f = f0 * (1f - 0.06f * t / 0.2f);
                ph += f / Rate;
                // One subtraction keeps the phase within a cycle, since each step is far below 1.
                if (ph >= 1) ph -= 1;
                float v = Synth.Triangle(ph) * 0.7f + Synth.Pulse(ph, f / Rate, 0.5f) * 0.3f;
                s[i0 + i] += lp.LowPass(v) * Synth.Env(t, 0.006f, 0.12f, 0.2f, 0.04f);
            }
        }
        return Finish("wrong", m, 0.03f);
    }

    /// <summary>A coin: two quick bright notes, then a few sparkles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Buy()
    {
        var m = new Mix(Rate, 0.6f, false);
        var s = m.Samples;
        foreach (var (start, note, len) in new[] { (0f, "B5", 0.08f), (0.075f, "E6", 0.45f) })
        {
            float f = Synth.Note(note);
            var lp = new OnePole(3200f, Rate);
            float ph = 0;
            int i0 = m.Index(start), n = m.Index(len);
            for (int i = 0; i < n && i0 + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                ph += f / Rate;
                if (ph >= 1) ph -= 1;
                float v = Synth.Pulse(ph, f / Rate, 0.5f) * 0.3f + MathF.Sin(Synth.TwoPi * ph) * 0.7f;
                s[i0 + i] += lp.LowPass(v) * Synth.Env(t, 0.002f, len * 0.45f, len, 0.03f) * 0.7f;
            }
        }
        // The fixed seed gives the sparkles the same scattered pitches on each build. They start
        // every 0.07 s from 0.13 s to 0.41 s, over the ringing second note.
        var rnd = new Noise(11);
        for (int k = 0; k < 5; k++)
            Voices.Chime(m, 0.13f + 0.07f * k, Synth.Note("E7") * (1f + 0.35f * rnd.Unit()), 0.16f, 0.12f, 0.03f);
        return Finish("buy", m, 0.04f);
    }

    /// <summary>A tiny high tick for each step of a count-up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip CountScore()
    {
        var m = new Mix(Rate, 0.06f, false);
        var s = m.Samples;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = MathF.Sin(Synth.TwoPi * 2300f * t) * MathF.Exp(-t / 0.009f) + 0.5f * MathF.Sin(Synth.TwoPi * 1150f * t) * MathF.Exp(-t / 0.014f);
        }
        Synth.Fades(s, Rate, 0.001f, 0.02f);
        // Peaks at 0.55, under the level Finish gives, for a sound that repeats during a count.
        Synth.Normalise(s, 0.55f);
        return new AudioClip("count", Rate, s);
    }

    /// <summary>A whoosh that rises: noise through a sweeping band pass, with a climbing tone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Rocket()
    {
        const float len = 0.95f;
        var m = new Mix(Rate, len, false);
        var s = m.Samples;
        var noise = new Noise(21);
        var svf = new Svf();
        var soften = new OnePole(5000f, Rate);
        float ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float u = t / len;
            // Retuned every 16 samples to spare the Pow call. Sample 0 is included, so the filter
            // is set before its first Run. The exponent makes the sweep even in pitch, from 300 Hz
            // to about 2670 Hz.
            if ((i & 15) == 0) svf.Tune(300f * MathF.Pow(10f, u * 0.95f), 2.6f, Rate);
            svf.Run(noise.Next(), out float low, out float band, out _);
            band = soften.LowPass(band);
            // Peaks at u = 0.425 (about 0.4 s) and is back to zero at u = 0.85. Noise and tone
            // share it, so they swell and die together.
            float swell = MathF.Sin(MathF.PI * MathF.Min(1f, u / 0.85f)) * (u < 0.85f ? 1f : MathF.Max(0, 1f - (u - 0.85f) / 0.15f));
            float f = 180f * MathF.Pow(2f, u * 2.2f);
            ph += f / Rate;
            if (ph >= 1) ph -= 1;
            s[i] = (band * 1.2f + low * 0.12f) * swell + MathF.Sin(Synth.TwoPi * ph) * 0.1f * swell;
        }
        return Finish("rocket", m, 0.05f);
    }

    /// <summary>A happy rising arpeggio that lands on a warm major chord.</summary>
    public static AudioClip Win()
    {
        var m = new Mix(Rate, 1.7f, false);
        string[] run = ["C5", "E5", "G5", "C6", "E6"];
        for (int i = 0; i < run.Length; i++)
            Voices.Mallet(m, i * 0.09f, Synth.Note(run[i]), 0.12f, 0.7f, 0.3f, 1.2f);
        // The landing comes 0.12 s after the last run note starts at 0.36 s. The layers below are
        // timed from it, so they move together.
        float at = 0.48f;
        foreach (var n in new[] { "C5", "E5", "G5", "C6" })
        {
            Voices.Pad(m, at, Synth.Note(n), 0.75f, 0.32f, 0.02f, 0.45f);
            Voices.Chime(m, at, Synth.Note(n), 0.3f, 1.15f, 0.35f);
        }
        Voices.Bass(m, at, Synth.Note("C3"), 0.9f, 0.55f);
        Voices.Chime(m, at, Synth.Note("G6"), 0.25f, 0.8f, 0.25f);
        Voices.Chime(m, at + 0.12f, Synth.Note("C7"), 0.18f, 0.7f, 0.2f);
        return Finish("win", m, 0.12f);
    }

    /// <summary>A descending sad phrase, the last note wobbling down.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip GameOver()
    {
        var m = new Mix(Rate, 1.75f, false);
        var s = m.Samples;
        var notes = new[] { (0f, "G4", 0.3f), (0.3f, "F#4", 0.3f), (0.6f, "F4", 0.3f), (0.9f, "E4", 0.8f) };
        foreach (var (start, note, len) in notes)
        {
            float f0 = Synth.Note(note);
            var svf = new Svf();
            float ph = 0;
            // Picks out the closing E4 by length alone; another note longer than 0.5 s would get
            // the wobble too.
            bool last = len > 0.5f;
            // The extra 0.05 s overlaps each note with the next. The last one ends at 0.9 + 0.85 =
            // 1.75 s, exactly the buffer's length, so lengthening it needs a longer Mix.
            int i0 = m.Index(start), n = m.Index(len + 0.05f);
            for (int i = 0; i < n && i0 + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                // The last note gains a 5 Hz vibrato of 1.2 %, eased in over 0.2 s, while sagging
                // 3 % per second; the others hold their pitch.
                float f = f0 * (last ? 1f + 0.012f * MathF.Sin(Synth.TwoPi * 5f * t) * MathF.Min(1f, t / 0.2f) - 0.03f * t : 1f);
                ph += f / Rate;
                if (ph >= 1) ph -= 1;
                float v = Synth.Saw(ph, f / Rate) * 0.5f + Synth.Triangle(ph) * 0.5f;
                // The "wah" of a muted horn: the filter opens and closes with each note.
                if ((i & 15) == 0) svf.Tune(500f + 1300f * MathF.Sin(MathF.PI * MathF.Min(1f, t / MathF.Min(len, 0.35f))), 1.8f, Rate);
                // Must follow the tuning above, which runs at sample 0. The cutoff goes from 500
                // to 1800 Hz and back within 0.3 s, or 0.35 s for the last note, then stays at
                // 500.
                float low = svf.Low(v);
                s[i0 + i] += low * Synth.Env(t, 0.02f, last ? 0.6f : 0.4f, len + 0.05f, last ? 0.3f : 0.06f);
            }
        }
        // It lands on A minor under the last note.
        Voices.Pad(m, 0.9f, Synth.Note("C4"), 0.6f, 0.22f, 0.1f, 0.25f);
        // The pads and bass give only C and A; the fifth is the horn's own E4, so these layers
        // must start with it at 0.9 s.
        Voices.Pad(m, 0.9f, Synth.Note("A3"), 0.6f, 0.22f, 0.1f, 0.25f);
        Voices.Bass(m, 0.9f, Synth.Note("A2"), 0.7f, 0.35f);
        return Finish("gameover", m, 0.1f);
    }
}
