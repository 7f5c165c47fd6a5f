using Twinlink.Engine;

namespace Twinlink.Game.Content;

/// <summary>
/// Every sound of the game, synthesised by code. <see cref="Build"/> makes the short clips
/// at once (they are quick); the two music loops take longer, so <see cref="StartMusic"/>
/// makes them on worker threads and hands back tasks.
/// </summary>
public sealed partial class SoundBank
{
    private SoundBank() { }

    /// <summary>Pair-removal chimes, each higher than the one before.</summary>
    public AudioClip[] clipGetScore { get; private init; } = [];

    /// <summary>A short tick; it is also looped while tiles are dealt and loops seamlessly.</summary>
    public AudioClip clipClick { get; private init; } = null!;
    public AudioClip clipSellectItem { get; private init; } = null!;
    public AudioClip clipWrong { get; private init; } = null!;
    public AudioClip clipBuy { get; private init; } = null!;
    public AudioClip clipCountScore { get; private init; } = null!;
    public AudioClip clipRocket { get; private init; } = null!;
    public AudioClip clipWin { get; private init; } = null!;
    public AudioClip clipGameOver { get; private init; } = null!;

    /// <summary>The short clips, in no particular order.</summary>
    public IEnumerable<AudioClip> AllEffects()
    {
        foreach (var c in clipGetScore) yield return c;
        yield return clipClick;
        yield return clipSellectItem;
        yield return clipWrong;
        yield return clipBuy;
        yield return clipCountScore;
        yield return clipRocket;
        yield return clipWin;
        yield return clipGameOver;
    }

    public static SoundBank Build()
    {
        var score = new AudioClip[SoundEffects.ScoreNotes.Length];
        for (int i = 0; i < score.Length; i++) score[i] = SoundEffects.Score(i);
        return new SoundBank
        {
            clipGetScore = score,
            clipClick = SoundEffects.Click(),
            clipSellectItem = SoundEffects.Select(),
            clipWrong = SoundEffects.Wrong(),
            clipBuy = SoundEffects.Buy(),
            clipCountScore = SoundEffects.CountScore(),
            clipRocket = SoundEffects.Rocket(),
            clipWin = SoundEffects.Win(),
            clipGameOver = SoundEffects.GameOver(),
        };
    }

    /// <summary>Starts making both music loops, each on its own worker thread:
    /// normal-mode music (<c>ClipBackGround</c>) and survival music (<c>ClipBackGroundSUR</c>).</summary>
    public static (Task<AudioClip> ClipBackGround, Task<AudioClip> ClipBackGroundSUR) StartMusic() =>
        (Task.Run(Music.Normal), Task.Run(Music.Survival));
}
