using System.Runtime.CompilerServices;
using Twinlink.Engine;

namespace Twinlink.Game.Content;

/// <summary>
/// The two music loops. Each is written as chords, a tune, a bass line and drums, rendered
/// into a buffer whose end wraps onto its start (notes ringing past the end sound at the
/// beginning), so the loop has no seam.
/// </summary>
public static class Music
{
    public const int Rate = 22050;

    /// <summary>The normal mode: C major, an easy 100 beats a minute, mallets over soft chords.</summary>
    public static AudioClip Normal()
    {
        const float bpm = 100f;
        const int bars = 16;
        float beat = 60f / bpm;
        var chords = Score.Chords(
            "C | Am | F | G | C | Am | F G | C |" +
            "F | G | Em | Am | F | G | C | G");
        var tune = Score.Line(
            "E5:2 G5:2 C6:2 G5:2 | A5:3 G5:1 E5:2 C5:2 | F5:2 A5:2 C6:2 A5:2 | G5:3 F5:1 E5:2 D5:2 |" +
            "E5:2 G5:2 C6:3 D6:1 | E6:2 D6:2 C6:2 A5:2 | A5:2 C6:2 B5:2 D6:2 | C6:6 r:2 |" +
            "A5:2 C6:2 F6:2 E6:2 | D6:3 C6:1 B5:2 G5:2 | G5:2 B5:2 E6:2 D6:2 | C6:3 B5:1 A5:2 E5:2 |" +
            "F5:2 A5:2 C6:2 F6:2 | E6:2 D6:2 B5:2 G5:2 | C6:2 E6:2 G6:2 E6:2 | D6:4 B5:2 G5:2");

        var mix = new Mix(Rate, bars * 4 * beat, true);
        var lead = new Mix(Rate, bars * 4 * beat, true);

        foreach (var c in chords)
        {
            float t = c.StartBeat * beat, len = c.Beats * beat;
            foreach (var n in c.Voicing(55)) Voices.Pad(mix, t, Synth.Midi(n), len, 0.085f, 0.12f, 0.3f);
            // Light plucked chords on the off-beats keep it bouncing.
            for (float b = 0.5f; b < c.Beats; b += 1f)
                foreach (var n in c.Voicing(62)) Voices.Mallet(mix, t + b * beat, Synth.Midi(n), 0.08f, 0.07f, 0.09f, 0.8f);
            int root = c.RootFrom(36);
            Voices.Bass(mix, t, Synth.Midi(root), beat * MathF.Min(1.4f, c.Beats * 0.5f), 0.5f);
            if (c.Beats >= 4)
            {
                Voices.Bass(mix, t + 1.5f * beat, Synth.Midi(root), beat * 0.4f, 0.35f);
                Voices.Bass(mix, t + 2f * beat, Synth.Midi(root + 7), beat * 0.9f, 0.42f);
                Voices.Bass(mix, t + 3f * beat, Synth.Midi(root + 12), beat * 0.45f, 0.32f);
                Voices.Bass(mix, t + 3.5f * beat, Synth.Midi(root + 7), beat * 0.4f, 0.3f);
            }
            else Voices.Bass(mix, t + 1f * beat, Synth.Midi(root + 7), beat * 0.8f, 0.4f);
        }

        foreach (var n in tune)
            Voices.Mallet(lead, n.StartBeat * beat, Synth.Midi(n.Midi), n.Beats * beat * 0.9f, 0.42f, 0.42f, 1.5f);
        Echo(lead.Samples, (int)MathF.Round(0.75f * beat * Rate), 0.28f);
        Add(mix.Samples, lead.Samples);

        uint seed = 1;
        for (int bar = 0; bar < bars; bar++)
        {
            float t = bar * 4 * beat;
            Voices.Kick(mix, t, 0.55f);
            Voices.Kick(mix, t + 2 * beat, 0.45f);
            if (bar % 4 == 3) Voices.Kick(mix, t + 3.5f * beat, 0.3f);
            Voices.Snare(mix, t + beat, 0.1f, seed++, 0.05f);
            Voices.Snare(mix, t + 3 * beat, 0.12f, seed++, 0.05f);
            for (int e = 0; e < 8; e++)
                Voices.Hat(mix, t + e * 0.5f * beat, e % 2 == 1 ? 0.07f : 0.045f, seed++, 0.03f, 0.004f);
        }
        return Finish("music_normal", mix);
    }

    /// <summary>The survival mode: A minor, 140 beats a minute, a driving bass, a racing
    /// arpeggio and a tense tune that leans on the leading tone.</summary>
    public static AudioClip Survival()
    {
        const float bpm = 140f;
        const int bars = 16;
        float beat = 60f / bpm;
        var chords = Score.Chords(
            "Am | F | C | G | Am | F | G | E |" +
            "Dm | Am | F | C | Dm | Am | E | E");
        var tune = Score.Line(
            "A5:2 C6:1 B5:1 A5:2 E5:2 | F5:2 A5:1 G5:1 F5:2 C5:2 | E5:2 G5:1 F5:1 E5:2 G5:2 | D5:2 G5:2 B5:2 D6:2 |" +
            "E6:3 D6:1 C6:2 A5:2 | C6:3 B5:1 A5:2 F5:2 | G5:2 B5:2 D6:2 B5:2 | G#5:4 B5:2 E6:2 |" +
            "F5:2 A5:2 D6:2 A5:2 | E5:2 A5:2 C6:2 E6:2 | F6:2 E6:2 C6:2 A5:2 | G5:2 C6:2 E6:2 G5:2 |" +
            "A5:2 D6:2 F6:2 D6:2 | C6:2 E6:2 A6:2 E6:2 | G#6:2 E6:2 B5:2 G#5:2 | B5:4 r:4");

        var mix = new Mix(Rate, bars * 4 * beat, true);
        var lead = new Mix(Rate, bars * 4 * beat, true);

        foreach (var c in chords)
        {
            float t = c.StartBeat * beat;
            var tones = c.Voicing(57);
            foreach (var n in tones) Voices.Pad(mix, t, Synth.Midi(n), c.Beats * beat, 0.05f, 0.05f, 0.15f);
            // A sixteenth-note arpeggio up and down the chord.
            int[] arp = [tones[0], tones[1], tones[2], tones[0] + 12, tones[2] + 12, tones[0] + 12, tones[2], tones[1]];
            int steps = (int)(c.Beats * 4);
            for (int i = 0; i < steps; i++)
                Voices.Lead(mix, t + i * 0.25f * beat, Synth.Midi(arp[i % arp.Length]), 0.2f * beat, i % 4 == 0 ? 0.11f : 0.075f, 1500f);
            // Eighth-note bass that jumps the octave on the off-beats.
            int root = c.RootFrom(33);
            for (int i = 0; i < (int)(c.Beats * 2); i++)
                Voices.SawBass(mix, t + i * 0.5f * beat, Synth.Midi(i % 2 == 1 && i % 4 == 3 ? root + 12 : root), 0.42f * beat, i % 2 == 0 ? 0.5f : 0.38f);
        }

        foreach (var n in tune)
            Voices.Lead(lead, n.StartBeat * beat, Synth.Midi(n.Midi), n.Beats * beat * 0.85f, 0.2f, 2200f, n.Beats >= 1.5f ? 0.006f : 0f);
        Echo(lead.Samples, (int)MathF.Round(0.75f * beat * Rate), 0.3f);
        Add(mix.Samples, lead.Samples);

        uint seed = 101;
        for (int bar = 0; bar < bars; bar++)
        {
            float t = bar * 4 * beat;
            for (int b = 0; b < 4; b++) Voices.Kick(mix, t + b * beat, 0.6f, 0.12f);
            Voices.Snare(mix, t + beat, 0.34f, seed++);
            Voices.Snare(mix, t + 3 * beat, 0.36f, seed++);
            if (bar % 4 == 3) Voices.Snare(mix, t + 3.75f * beat, 0.2f, seed++);
            for (int s = 0; s < 16; s++)
            {
                if (s == 14) Voices.Hat(mix, t + s * 0.25f * beat, 0.09f, seed++, 0.12f);
                else Voices.Hat(mix, t + s * 0.25f * beat, s % 2 == 0 ? 0.06f : 0.04f, seed++, 0.018f);
            }
        }
        return Finish("music_survival", mix);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Add(float[] into, float[] from)
    {
        for (int i = 0; i < into.Length; i++) into[i] += from[i];
    }

    /// <summary>Two fading repeats, read round the loop so the echo of the end lands on the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Echo(float[] s, int delay, float feedback)
    {
        var dry = (float[])s.Clone();
        int n = s.Length;
        for (int i = 0; i < n; i++)
        {
            int a = i - delay, b = i - 2 * delay;
            if (a < 0) a += n;
            if (b < 0) b += n;
            if (b < 0) b += n;
            s[i] += dry[a] * feedback + dry[b] * feedback * feedback;
        }
    }

    /// <summary>Gentle saturation evens out the drum peaks, then the loudest sample goes to 0.8.
    /// Both act sample by sample, so the seam stays as smooth as it was.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Finish(string name, Mix mix)
    {
        var s = mix.Samples;
        Synth.RemoveDc(s);
        Synth.Normalise(s, 1f);
        const float drive = 1.4f;
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * drive) * norm;
        Synth.Normalise(s, 0.8f);
        return new AudioClip(name, mix.Rate, s);
    }
}
