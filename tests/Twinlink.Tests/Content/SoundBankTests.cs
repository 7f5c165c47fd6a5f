using Twinlink.Engine;
using Twinlink.Game.Content;

namespace Twinlink.Tests.Content;

/// <summary>The clips are made once for all these tests; making them is deterministic (the
/// first test checks that) and nothing here changes them.</summary>
public class SoundFixture
{
    public SoundBank Bank { get; } = SoundBank.Build();
    public AudioClip Normal { get; }
    public AudioClip Survival { get; }

    public SoundFixture()
    {
        var (normal, survival) = SoundBank.StartMusic();
        Normal = normal.Result;
        Survival = survival.Result;
    }
}

public class SoundBankTests(SoundFixture fixture) : IClassFixture<SoundFixture>
{
    private readonly SoundBank bank = fixture.Bank;

    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Fact]
    public void Making_the_sounds_twice_gives_the_same_samples()
    {
        var again = SoundBank.Build();
        foreach (var (a, b) in bank.AllEffects().Zip(again.AllEffects()))
            Assert.True(a.Samples.AsSpan().SequenceEqual(b.Samples), a.Name);
        Assert.True(fixture.Normal.Samples.AsSpan().SequenceEqual(Music.Normal().Samples));
    }

    public static TheoryData<string, float, float> Lengths => new()
    {
        { "click", 0.05f, 0.15f }, { "select", 0.08f, 0.25f }, { "wrong", 0.2f, 0.5f }, { "buy", 0.3f, 0.8f },
        { "count", 0.03f, 0.1f }, { "rocket", 0.5f, 1.2f }, { "win", 1.2f, 2f }, { "gameover", 1.2f, 2f },
        { "score0", 0.25f, 0.4f }, { "score7", 0.25f, 0.4f },
    };

    /// <summary>Every clip is clean PCM: in range, audible, peaking near 0.8 and starting and
    /// ending at rest (so starting or stopping it cannot click).</summary>
    [Theory]
    [MemberData(nameof(Lengths))]
    public void Each_effect_is_clean_audible_and_about_as_long_as_its_use(string name, float min, float max)
    {
        var clip = bank.AllEffects().Single(c => c.Name == name);
        var s = clip.Samples;
        Assert.True(clip.SampleRate is 22050 or 44100);
        Assert.InRange(clip.Length, min, max);
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        Assert.InRange(s.Max(MathF.Abs), 0.5f, 0.801f);
        Assert.True(Rms(s) > 0.03f, $"{name} is nearly silent");
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts or ends off rest");
    }

    /// <summary>A rough pitch: the shortest lag (between 150 and 2500 Hz) whose autocorrelation
    /// comes near the best, so a multiple of the period is not taken for the period.</summary>
    private static float Pitch(AudioClip clip, int from, int length)
    {
        var s = clip.Samples.AsSpan(from, length);
        int minLag = clip.SampleRate / 2500, maxLag = clip.SampleRate / 150;
        var r = new float[maxLag + 2];
        for (int lag = minLag; lag <= maxLag + 1; lag++)
        {
            double sum = 0, na = 0, nb = 0;
            for (int i = 0; i + lag < s.Length; i++)
            {
                sum += s[i] * s[i + lag];
                na += s[i] * s[i];
                nb += s[i + lag] * s[i + lag];
            }
            r[lag] = (float)(sum / Math.Sqrt(na * nb + 1e-12));
        }
        float best = r.Max();
        for (int lag = minLag + 1; lag <= maxLag; lag++)
            if (r[lag] >= 0.9f * best && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1])
                return clip.SampleRate / (float)lag;
        return 0;
    }

    /// <summary>Equal-tempered frequency of a note name such as "C5" or "F#4".</summary>
    private static float Frequency(string note)
    {
        int semitone = "C D EF G A B".IndexOf(note[0]) + (note[1] == '#' ? 1 : 0);
        int octave = note[^1] - '0';
        return 440f * MathF.Pow(2f, ((octave + 1) * 12 + semitone - 69) / 12f);
    }

    [Fact]
    public void The_pair_sounds_climb_in_pitch()
    {
        var score = bank.clipGetScore;
        Assert.True(score.Length >= 5);
        var pitches = score.Select(c => Pitch(c, c.SampleRate / 200, 2048)).ToArray();
        for (int i = 1; i < pitches.Length; i++)
            Assert.True(pitches[i] > pitches[i - 1] * 1.05f, $"clip {i}: {string.Join(", ", pitches.Select(p => p.ToString("0")))}");
        // And they sit on the written notes (within the lag resolution).
        for (int i = 0; i < pitches.Length; i++)
            Assert.InRange(pitches[i] / Frequency(SoundEffects.ScoreNotes[i]), 0.97f, 1.03f);
    }

    [Fact]
    public void The_click_loops_as_an_even_patter()
    {
        // Looped while tiles are dealt: one tick at the front, quiet after it, so each repeat
        // reads as the next tick and the join between repeats makes no sound of its own.
        var s = bank.clipClick.Samples;
        int q = s.Length / 3;
        Assert.True(Rms(s.AsSpan(0, q)) > 20 * Rms(s.AsSpan(s.Length - q)));
        Assert.True(MathF.Abs(s[^1] - s[0]) < 0.01f);
    }

    public static TheoryData<string> Tracks => new() { "normal", "survival" };

    private AudioClip Track(string name) => name == "normal" ? fixture.Normal : fixture.Survival;

    /// <summary>The loop's end must flow into its start: the step across the seam is no bigger
    /// than the steps inside the music, and the loudness just before and after it matches
    /// the loudness either side of any other bar line.</summary>
    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_music_track_is_long_clean_and_loops_without_a_seam(string name)
    {
        var clip = Track(name);
        var s = clip.Samples;
        Assert.True(clip.Length >= 20f, $"{name} lasts {clip.Length:0.0} s");
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 0.801f));
        Assert.True(Rms(s) > 0.08f);

        var steps = new float[s.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= steps[(int)(steps.Length * 0.999)], $"{name}: seam step {seam:0.000}");

        int w = clip.SampleRate / 20;
        var wrapped = s.AsSpan(s.Length - w).ToArray().Concat(s.AsSpan(0, w).ToArray()).ToArray();
        float seamRatio = Rms(wrapped.AsSpan(w)) / Rms(wrapped.AsSpan(0, w));
        // Half way through is a bar line too (every track has an even number of bars).
        int mid = s.Length / 2;
        float midRatio = Rms(s.AsSpan(mid, w)) / Rms(s.AsSpan(mid - w, w));
        Assert.InRange(seamRatio / midRatio, 0.5f, 2f);
    }

    [Fact]
    public void A_note_ringing_past_the_end_of_a_loop_sounds_at_its_start()
    {
        // This is what makes the music seamless: the tail of the last notes is heard at the
        // beginning, exactly where the next pass of the loop plays it.
        var loop = new Mix(1000, 1f, loop: true);
        var once = new Mix(1000, 1f, loop: false);
        float[] note = [.. Enumerable.Range(0, 300).Select(i => 1f - i / 300f)];
        loop.Add(900, note);
        once.Add(900, note);
        Assert.Equal(note[100], loop.Samples[0]);
        Assert.Equal(note[299], loop.Samples[199]);
        Assert.Equal(note[99], loop.Samples[999]);
        Assert.Equal(0f, once.Samples[0]);
        Assert.Equal(note[99], once.Samples[999]);
    }

    [Fact]
    public void The_two_tracks_differ_in_length_pace_and_sound()
    {
        var a = fixture.Normal;
        var b = fixture.Survival;
        Assert.NotEqual(a.Length, b.Length, 0.5f);
        Assert.NotEqual(a.Name, b.Name);

        // Survival is faster: its loudness swings more often (onsets per second).
        Assert.True(OnsetsPerSecond(b) > 1.3f * OnsetsPerSecond(a), $"{OnsetsPerSecond(a):0.0} vs {OnsetsPerSecond(b):0.0}");

        // And the two are not the same music: their first seconds do not line up.
        int n = Math.Min(a.SampleRate, b.SampleRate) * 4;
        double dot = 0, na = 0, nb = 0;
        for (int i = 0; i < n; i++)
        {
            dot += a.Samples[i] * b.Samples[i];
            na += a.Samples[i] * a.Samples[i];
            nb += b.Samples[i] * b.Samples[i];
        }
        Assert.True(Math.Abs(dot / Math.Sqrt(na * nb)) < 0.3);
    }

    /// <summary>Rises of the 10 ms loudness envelope by more than half its typical level.</summary>
    private static float OnsetsPerSecond(AudioClip clip)
    {
        int frame = clip.SampleRate / 100;
        var env = new float[clip.Samples.Length / frame];
        for (int i = 0; i < env.Length; i++) env[i] = Rms(clip.Samples.AsSpan(i * frame, frame));
        float typical = env.Order().ElementAt(env.Length / 2);
        int onsets = 0;
        bool rising = false;
        for (int i = 2; i < env.Length; i++)
        {
            bool now = env[i] - env[i - 2] > 0.5f * typical;
            if (now && !rising) onsets++;
            rising = now;
        }
        return onsets / clip.Length;
    }
}
