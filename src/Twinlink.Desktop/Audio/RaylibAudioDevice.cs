using System.Runtime.InteropServices;
using Raylib_cs;
using Twinlink.Engine;

namespace Twinlink.Desktop.Audio;

/// <summary>Plays audio sources through Raylib. Each clip is loaded once as a Sound; each source plays
/// through its own alias of it, so sources restart and take volumes independently. A looping clip
/// longer than <see cref="MusicAbove"/> seconds (music) streams as a looping Music instead; a short
/// looping one is started again when it ends.</summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public const float MusicAbove = 3f;

    /// <summary>Frames in each half of a music stream's buffer, about a quarter second.</summary>
    public const int MusicBufferFrames = 11025;

    /// <summary>What a clip becomes on the device; kept in the clip's native handle.</summary>
    private sealed class ClipData
    {
        public Sound sound;
        public bool valid;
        public byte* wav;
        public int wavBytes;
        public float seconds;
    }

    private sealed class Voice
    {
        public required AudioClip clip;
        public Sound alias;
        public bool hasAlias;
        public Music music;
        public bool hasMusic;
        public bool asMusic;
        public bool wanted;
    }

    private readonly ILog log;
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly List<ClipData> clips = new();
    private readonly List<AudioClip> clipOwners = new();

    public RaylibAudioDevice(ILog log) { this.log = log; }

    public void Play(AudioSource source)
    {
        var clip = source.clip;
        if (clip == null) return;
        var voice = VoiceFor(source, clip);
        Halt(voice);
        var data = DataOf(clip);
        if (!data.valid) return;
        if (source.loop && data.seconds > MusicAbove && EnsureMusic(voice, data))
        {
            voice.asMusic = true;
            voice.music.Looping = true;
            Raylib.SetMusicVolume(voice.music, source.volume);
            Raylib.PlayMusicStream(voice.music);
        }
        else
        {
            voice.asMusic = false;
            EnsureAlias(voice, data);
            Raylib.SetSoundVolume(voice.alias, source.volume);
            Raylib.PlaySound(voice.alias);
        }
        voice.wanted = true;
    }

    public void Stop(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice)) Halt(voice);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v) || !v.wanted) return false;
        if (v.asMusic) return Raylib.IsMusicStreamPlaying(v.music);
        // A short loop counts as playing in the gap before Update starts it again.
        return source.loop || Raylib.IsSoundPlaying(v.alias);
    }

    public void Update()
    {
        foreach (var (source, v) in voices)
        {
            if (!v.wanted) continue;
            if (v.asMusic)
            {
                v.music.Looping = source.loop;
                Raylib.SetMusicVolume(v.music, source.volume);
                Raylib.UpdateMusicStream(v.music);
                if (!Raylib.IsMusicStreamPlaying(v.music)) v.wanted = false;
                continue;
            }
            Raylib.SetSoundVolume(v.alias, source.volume);
            if (Raylib.IsSoundPlaying(v.alias)) continue;
            if (source.loop) Raylib.PlaySound(v.alias);
            else v.wanted = false;
        }
    }

    public void Release(AudioSource source)
    {
        if (!voices.Remove(source, out var v)) return;
        Unload(v);
    }

    private Voice VoiceFor(AudioSource source, AudioClip clip)
    {
        if (voices.TryGetValue(source, out var v))
        {
            if (ReferenceEquals(v.clip, clip)) return v;
            Unload(v);
        }
        v = new Voice { clip = clip };
        voices[source] = v;
        return v;
    }

    private static void Halt(Voice v)
    {
        v.wanted = false;
        if (v.hasAlias) Raylib.StopSound(v.alias);
        if (v.hasMusic) Raylib.StopMusicStream(v.music);
    }

    private static void Unload(Voice v)
    {
        Halt(v);
        if (v.hasAlias) Raylib.UnloadSoundAlias(v.alias);
        if (v.hasMusic) Raylib.UnloadMusicStream(v.music);
        v.hasAlias = v.hasMusic = false;
    }

    private static void EnsureAlias(Voice v, ClipData data)
    {
        if (v.hasAlias) return;
        v.alias = Raylib.LoadSoundAlias(data.sound);
        v.hasAlias = true;
    }

    private bool EnsureMusic(Voice v, ClipData data)
    {
        if (v.hasMusic) return true;
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        // Half buffers of a quarter second: the frame loop, resting between frames while nothing
        // moves, refills the stream at least that often (Raylib's default, 1/30 s, would run dry).
        Raylib.SetAudioStreamBufferSizeDefault(MusicBufferFrames);
        // The stream reads its WAV from this memory while it plays, so the memory lives until Dispose.
        var music = Raylib.LoadMusicStreamFromMemory(type, data.wav, data.wavBytes);
        if (!Raylib.IsMusicValid(music))
        {
            log.Log($"audio: {v.clip.Name} cannot be streamed; it plays as a repeated sound");
            return false;
        }
        v.music = music;
        v.hasMusic = true;
        return true;
    }

    private ClipData DataOf(AudioClip clip)
    {
        if (clip.NativeHandle is ClipData known) return known;
        var data = new ClipData();
        clip.NativeHandle = data;
        clips.Add(data);
        clipOwners.Add(clip);
        var samples = clip.Samples;
        data.seconds = samples.Length / (float)clip.SampleRate;
        if (samples.Length == 0)
        {
            log.Log($"audio: {clip.Name} has no samples; it stays silent");
            return data;
        }
        data.wavBytes = WavFile.SizeOf(samples);
        data.wav = (byte*)NativeMemory.Alloc((nuint)data.wavBytes);
        WavFile.Write(new Span<byte>(data.wav, data.wavBytes), samples, clip.SampleRate);
        // The device has its own copy now; a clip that can make its samples again lets them go.
        clip.ReleaseSamples();
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        // Half buffers of a quarter second: the frame loop, resting between frames while nothing
        // moves, refills the stream at least that often (Raylib's default, 1/30 s, would run dry).
        Raylib.SetAudioStreamBufferSizeDefault(MusicBufferFrames);
        var wave = Raylib.LoadWaveFromMemory(type, data.wav, data.wavBytes);
        if (Raylib.IsWaveValid(wave))
        {
            data.sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            data.valid = Raylib.IsSoundValid(data.sound);
        }
        if (!data.valid) log.Log($"audio: {clip.Name} could not be loaded; it stays silent");
        return data;
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) Unload(v);
        voices.Clear();
        foreach (var data in clips)
        {
            if (data.valid) Raylib.UnloadSound(data.sound);
            if (data.wav != null) NativeMemory.Free(data.wav);
            data.valid = false;
            data.wav = null;
        }
        // A clip may outlive this device (a later run in the same process): make it load again.
        foreach (var clip in clipOwners) clip.NativeHandle = null;
        clips.Clear();
        clipOwners.Clear();
    }
}
