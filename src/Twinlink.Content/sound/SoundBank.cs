using Twinlink.Engine;

namespace Twinlink.Game.Content;

/// <summary>
/// Every sound of the game, synthesised by code. <see cref="Build"/> makes the short clips
/// at once (they are quick); the two music loops take longer, so <see cref="StartMusic"/>
/// makes them on worker threads and hands back tasks.
/// </summary>
public sealed partial class SoundBank
{
    private readonly IReadOnlyList<AudioClip> effects;

    private SoundBank(IReadOnlyList<AudioClip> effects) => this.effects = effects;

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

    /// <summary>The short clips, in the order the bank lists them.</summary>
    public IReadOnlyList<AudioClip> AllEffects() => effects;

    /// <summary>Makes every short clip now.</summary>
    public static SoundBank Build() => Bank((_, make) => make());

    /// <summary>Starts making both music loops, each on its own worker thread:
    /// normal-mode music (<c>ClipBackGround</c>) and survival music (<c>ClipBackGroundSUR</c>).</summary>
    public static (Task<AudioClip> ClipBackGround, Task<AudioClip> ClipBackGroundSUR) StartMusic() =>
        (Task.Run(Music.Normal), Task.Run(Music.Survival));
}
