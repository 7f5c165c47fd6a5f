using System.Diagnostics;
using System.Globalization;
using Twinlink.Engine;

namespace Twinlink.Desktop.Host;

/// <summary>With TWINLINK_FRAME_LOG=FILE, one line per frame is written there at the end of a window
/// run: the milliseconds the frame worked (step, draw, present; not the wait for the next frame) and
/// how many files it handed to the writer. The frame-time bench reads it to set frames that saved
/// against frames that did not.</summary>
public sealed class FrameLog
{
    private readonly string path;
    private readonly QueuedFileWriter? writer;
    private readonly List<(double ms, int saves)> frames = new(1 << 14);
    private long started;
    private int handedAtStart;

    private FrameLog(string path, QueuedFileWriter? writer)
    {
        this.path = path;
        this.writer = writer;
    }

    public static FrameLog? FromEnvironment(IPreferenceStore prefs) =>
        Environment.GetEnvironmentVariable("TWINLINK_FRAME_LOG") is { Length: > 0 } path
            ? new FrameLog(path, (prefs as FilePreferenceStore)?.writer)
            : null;

    public void Begin()
    {
        started = Stopwatch.GetTimestamp();
        handedAtStart = writer?.handedOver ?? 0;
    }

    public void End() =>
        frames.Add((Stopwatch.GetElapsedTime(started).TotalMilliseconds, (writer?.handedOver ?? 0) - handedAtStart));

    public void Write()
    {
        using var f = new StreamWriter(path);
        foreach (var (ms, saves) in frames) f.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ms:0.000} {saves}"));
    }
}
