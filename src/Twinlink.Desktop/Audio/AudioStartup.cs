using Raylib_cs;
using Twinlink.Engine;

namespace Twinlink.Desktop.Audio;

/// <summary>Opens the sound card, or settles for silence when there is none.</summary>
public static class AudioStartup
{
    /// <summary>The device to play through, and whether the Raylib audio device was opened (and must be closed).</summary>
    public static (IAudioDevice device, bool opened) Open(ILog log)
    {
        // Raylib and the sound library explain a missing sound card over many lines; one line of our own says it all.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (new QuietStderr()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return (new RaylibAudioDevice(log), true);
        log.Log("audio: no sound device is ready; the game runs silent");
        return (new SilentAudioDevice(), false);
    }

    public static void Close(IAudioDevice device, bool opened)
    {
        if (device is IDisposable d) d.Dispose();
        if (opened) Raylib.CloseAudioDevice();
    }
}
