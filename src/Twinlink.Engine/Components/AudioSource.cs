namespace Twinlink.Engine;

/// <summary>Plays one clip through the world's audio device.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip { get; set; }
    public float volume { get; set; } = 1f;
    public bool loop { get; set; }

    /// <summary>Plays from the start; a source already playing restarts.</summary>
    public void Play()
    {
        if (clip == null) return;
        world.audio.Play(this);
    }

    public void Stop() { sceneObject.world?.audio.Stop(this); }

    public bool isPlaying => sceneObject.world?.audio.IsPlaying(this) ?? false;
}
