using Twinlink.Engine;

namespace Twinlink.Game.Content;

public sealed partial class SoundBank
{
    /// <summary>Every clip with nothing made yet: the samples are read from <paramref name="cache"/>
    /// or made (and cached) the first time they are asked for, the same as <see cref="Build"/> makes.</summary>
    public static SoundBank Describe(ContentCache? cache) =>
        Bank((name, make) => Clip(cache, name, SoundEffects.Rate, make));

    /// <summary>The one list of the bank: every short clip with its name and what makes it, made
    /// into a clip by <paramref name="clip"/>.</summary>
    private static SoundBank Bank(Func<string, Func<AudioClip>, AudioClip> clip)
    {
        var all = new List<AudioClip>();
        AudioClip Listed(string name, Func<AudioClip> make)
        {
            var c = clip(name, make);
            all.Add(c);
            return c;
        }
        var score = new AudioClip[SoundEffects.ScoreNotes.Count];
        for (int i = 0; i < score.Length; i++)
        {
            var step = i;
            score[i] = Listed($"score{i}", () => SoundEffects.Score(step));
        }
        return new SoundBank(all)
        {
            clipGetScore = score,
            clipClick = Listed("click", SoundEffects.Click),
            clipSellectItem = Listed("select", SoundEffects.Select),
            clipWrong = Listed("wrong", SoundEffects.Wrong),
            clipBuy = Listed("buy", SoundEffects.Buy),
            clipCountScore = Listed("count", SoundEffects.CountScore),
            clipRocket = Listed("rocket", SoundEffects.Rocket),
            clipWin = Listed("win", SoundEffects.Win),
            clipGameOver = Listed("gameover", SoundEffects.GameOver),
        };
    }

    /// <summary>Both music loops, described like the effects: normal mode, then survival.</summary>
    public static (AudioClip normal, AudioClip survival) DescribeMusic(ContentCache? cache) =>
        (Clip(cache, "music_normal", Music.Rate, Music.Normal), Clip(cache, "music_survival", Music.Rate, Music.Survival));

    private static AudioClip Clip(ContentCache? cache, string name, int rate, Func<AudioClip> make) =>
        new(name, rate, () =>
        {
            // Sound files share the folder with the pictures; the extension keeps the names apart.
            var file = name + ".pcm";
            if (cache?.ReadFloats(file) is { } cached) return cached;
            var clip = make();
            if (clip.Name != name || clip.SampleRate != rate)
                throw new InvalidOperationException($"{clip.Name} at {clip.SampleRate} Hz, described as {name} at {rate} Hz");
            cache?.Write(file, clip.Samples);
            return clip.Samples;
        });
}
