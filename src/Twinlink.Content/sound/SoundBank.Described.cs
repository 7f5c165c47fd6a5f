using Twinlink.Engine;

namespace Twinlink.Game.Content;

public sealed partial class SoundBank
{
    /// <summary>Every clip with nothing made yet: the samples are read from <paramref name="cache"/>
    /// or made (and cached) the first time they are asked for, the same as <see cref="Build"/> makes.</summary>
    public static SoundBank Describe(ContentCache? cache)
    {
        var score = new AudioClip[SoundEffects.ScoreNotes.Length];
        for (int i = 0; i < score.Length; i++)
        {
            var step = i;
            score[i] = Clip(cache, $"score{i}", SoundEffects.Rate, () => SoundEffects.Score(step));
        }
        return new SoundBank
        {
            clipGetScore = score,
            clipClick = Clip(cache, "click", SoundEffects.Rate, SoundEffects.Click),
            clipSellectItem = Clip(cache, "select", SoundEffects.Rate, SoundEffects.Select),
            clipWrong = Clip(cache, "wrong", SoundEffects.Rate, SoundEffects.Wrong),
            clipBuy = Clip(cache, "buy", SoundEffects.Rate, SoundEffects.Buy),
            clipCountScore = Clip(cache, "count", SoundEffects.Rate, SoundEffects.CountScore),
            clipRocket = Clip(cache, "rocket", SoundEffects.Rate, SoundEffects.Rocket),
            clipWin = Clip(cache, "win", SoundEffects.Rate, SoundEffects.Win),
            clipGameOver = Clip(cache, "gameover", SoundEffects.Rate, SoundEffects.GameOver),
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
