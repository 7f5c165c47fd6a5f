/*
 * Creates one AudioSource per clip on its own scene object when it becomes the world's instance,
 * then starts and stops those sources on request. Clip fields must therefore be set before
 * OnCreate, which reads them once. Music may arrive later: OnFrame polls the two pending tasks and
 * hands a finished clip to its source, while wantedPlaying remembers which tracks were asked for
 * meanwhile. The enable flags are checked when a sound is requested, so clearing one does not
 * silence what already plays.
 */
using Twinlink.Engine;

namespace Twinlink.Game.Kit;

/// <summary>Plays the two music tracks and every sound effect, under the music and effects
/// settings; quick successive pair removals climb a rising series of sounds.</summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? Instance => Singleton.Current<SoundManager>();

    public bool isEnableBackGround = true;
    public bool isEnableEffect = true;
    public AudioClip[] clipGetScore = Array.Empty<AudioClip>();
    public AudioClip? clipGameOver, clipBuy, clipCountScore, clipRocket;
    public AudioClip? ClipBackGround;
    public AudioClip? ClipBackGroundSUR;
    public AudioSource audioBackgroundSUR = null!;
    public AudioClip? clipWin, clipWrong, clipClick, clipSellectItem;
    public AudioSource audioBackground = null!, audioGameOver = null!, audioWin = null!, audioWrong = null!, audioClick = null!,
        audioRocket = null!, audioSellectItem = null!, audioCountScore = null!, audioBuy = null!;
    public AudioSource[] audioGetScore = Array.Empty<AudioSource>();

    /// <summary>Real time of the last pair-removal sound, seconds since the app started.</summary>
    public float saveTimeScore;

    /// <summary>Index of the last pair-removal sound played.</summary>
    public int soundScoreIndex;

    protected override void OnCreate()
    {
        // A later duplicate has just destroyed itself here, so it must not go on to build sources.
        if (!Singleton.Claim(this)) return;
        // Source i holds clip i, so soundScoreIndex selects directly from this array.
        audioGetScore = new AudioSource[clipGetScore.Length];
        for (var i = 0; i < clipGetScore.Length; i++) audioGetScore[i] = Source(clipGetScore[i], 1f);
        audioRocket = Source(clipRocket, 1f);
        audioWin = Source(clipWin, 1f);
        audioBackground = Source(ClipBackGround, 1f);
        audioBackgroundSUR = Source(ClipBackGroundSUR, 0.7f);
        audioGameOver = Source(clipGameOver, 1f);
        audioClick = Source(clipClick, 1f);
        audioSellectItem = Source(clipSellectItem, 0.6f);
        audioWrong = Source(clipWrong, 1f);
        audioCountScore = Source(clipCountScore, 1f);
        audioBuy = Source(clipBuy, 1f);
    }

    /// <summary>
    /// Also harmless for a rejected duplicate, since the release clears the instance only when it
    /// is this object.
    /// </summary>
    protected override void OnDestroy() { Singleton.Release(this); }

    /// <summary>Music still being made; taken up by the sources when it is ready.</summary>
    public Task<AudioClip>? pendingBackGround;
    public Task<AudioClip>? pendingBackGroundSUR;

    protected override void OnFrame()
    {
        TakeMusic(ref pendingBackGround, audioBackground);
        TakeMusic(ref pendingBackGroundSUR, audioBackgroundSUR);
    }

    /// <summary>
    /// Polls without blocking the frame. The task is passed by ref so that clearing it here clears
    /// the field, and a finished track is handled only once.
    /// </summary>
    private void TakeMusic(ref Task<AudioClip>? pending, AudioSource source)
    {
        if (pending == null || !pending.IsCompleted) return;
        // Faulted and cancelled tasks both go to the else branch; a cancelled one has no
        // Exception, hence the null-conditional access in the message.
        if (pending.IsCompletedSuccessfully)
        {
            source.clip = pending.Result;
            // A start asked for while the track was being made begins now.
            if (wantedPlaying.Contains(source)) source.Play();
        }
        else
        {
            world.log.Log($"sound: music could not be made ({pending.Exception?.GetBaseException().Message}); playing without it");
        }
        // Cleared after failure too, otherwise the same message would be logged every frame.
        pending = null;
    }

    /// <summary>
    /// Music sources started and not stopped since. Kept apart from the source's own state because
    /// a start can come before the clip exists.
    /// </summary>
    private readonly HashSet<AudioSource> wantedPlaying = new();

    private void StartMusic(AudioSource source)
    {
        source.loop = true;
        wantedPlaying.Add(source);
        source.Play();
    }

    /// <summary>
    /// Forgetting the source matters as much as stopping it: a track that finishes loading after
    /// this call would otherwise begin to play.
    /// </summary>
    private void StopMusic(AudioSource source)
    {
        source.loop = true;
        wantedPlaying.Remove(source);
        source.Stop();
    }

    private AudioSource Source(AudioClip? clip, float volume) =>
        sceneObject.AddComponent(new AudioSource { clip = clip, volume = volume });

    private void Effect(AudioSource source)
    {
        if (isEnableEffect) source.Play();
    }

    public void playClickSound()
    {
        if (!isEnableEffect) return;
        // The dealing sound shares this source and sets it looping, so a single click has to
        // switch that off first.
        audioClick.loop = false;
        audioClick.Play();
    }

    public void playSellectItem() => Effect(audioSellectItem);
    public void playRocket() => Effect(audioRocket);
    public void playWrong() => Effect(audioWrong);
    public void playBuy() => Effect(audioBuy);
    public void playCountScore() => Effect(audioCountScore);
    public void playGameOver() => Effect(audioGameOver);
    public void playWin() => Effect(audioWin);
    public void playWinSound() => Effect(audioWin);

    /// <summary>The pair-removal rotation: within 3 s of the last one the next clip of the series, else the first.</summary>
    public void playGetScore()
    {
        // With no clips there is no valid index, not even 0.
        if (!isEnableEffect || audioGetScore.Length == 0) return;
        var t = (float)world.clock.realtimeSinceStartup;
        // The gap is measured from the previous removal, not from the start of the series. With
        // five clips, removals at 10, 12 and 14 s, following a long pause, play indexes 0, 1 and
        // 2; one at 18 s comes 4 s later and returns to 0. A longer run stays on the last clip.
        if (t - saveTimeScore <= 3.0f)
            soundScoreIndex = Math.Min(soundScoreIndex + 1, audioGetScore.Length - 1);
        else
            soundScoreIndex = 0;
        saveTimeScore = t;
        audioGetScore[soundScoreIndex].Play();
    }

    public void playBackgound()
    {
        if (!isEnableBackGround) return;
        StartMusic(audioBackground);
    }

    public void playBackgoundSUR()
    {
        if (!isEnableBackGround) return;
        StartMusic(audioBackgroundSUR);
    }

    /// <summary>
    /// Stops both tracks whatever the music setting says, so it still works after the setting was
    /// turned off.
    /// </summary>
    public void stopBackgound()
    {
        StopMusic(audioBackgroundSUR);
        StopMusic(audioBackground);
    }

    /// <summary>The dealing sound: the click, looping while tiles are dealt in.</summary>
    public void playAddNubo()
    {
        if (!isEnableEffect) return;
        audioClick.Play();
        audioClick.loop = true;
    }

    /// <summary>
    /// Not gated by the effects setting, so a loop begun before effects were turned off can still
    /// be ended. Resetting loop leaves the shared click source ready for single clicks.
    /// </summary>
    public void stopAddNubo()
    {
        audioClick.Stop();
        audioClick.loop = false;
    }
}
