namespace Twinlink.Engine;

/// <summary>Where audio sources play. The host plays through the sound card; tests record.</summary>
public interface IAudioDevice
{
    /// <summary>Starts the source's clip from the beginning, restarting it when it already plays.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>Called every frame by the world, so a device can refill loops and streams.</summary>
    void Update() { }

    /// <summary>Forgets a source that is gone.</summary>
    void Release(AudioSource source) { }
}

/// <summary>No sound at all: the game runs silent.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public bool IsPlaying(AudioSource source) => false;
}

/// <summary>One thing a recording device heard.</summary>
public readonly record struct AudioEvent(string action, string clip, bool loop, float volume);

/// <summary>Keeps every play and stop, in order, and which sources are playing; for tests and the demo's counters.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly HashSet<AudioSource> playing = new();
    public List<AudioEvent> events { get; } = new();

    public IEnumerable<string> played => events.Where(e => e.action == "play").Select(e => e.clip);

    public void Play(AudioSource source)
    {
        events.Add(new AudioEvent("play", source.clip?.Name ?? "", source.loop, source.volume));
        playing.Add(source);
    }

    public void Stop(AudioSource source)
    {
        events.Add(new AudioEvent("stop", source.clip?.Name ?? "", source.loop, source.volume));
        playing.Remove(source);
    }

    public bool IsPlaying(AudioSource source) => playing.Contains(source);

    public void Release(AudioSource source) { playing.Remove(source); }

    public void Clear() { events.Clear(); }
}
