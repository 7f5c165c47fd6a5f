using System.Diagnostics;
using System.Globalization;
using Twinlink.Desktop.Rendering;
using Twinlink.Engine;

namespace Twinlink.Desktop.Host;

/// <summary>With TWINLINK_FRAME_LOG=FILE, one line per frame is written there at the end of a window
/// run: the milliseconds the frame worked (step, draw, present; not the wait for the next frame), how
/// many files it handed to the writer, how many pictures it uploaded, and the milliseconds of the
/// step alone (the game's own work, before the drawing). The frame-time bench reads it to set frames
/// that saved against frames that did not.</summary>
public sealed class FrameLog
{
    private readonly string path;
    private readonly QueuedFileWriter? writer;
    private readonly List<Frame> frames = new(1 << 14);
    private long started, stepped;
    private int handedAtStart, uploadsAtStart;

    private readonly record struct Frame(double ms, int saves, int uploads, double stepMs);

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
        uploadsAtStart = TextureCache.uploads;
    }

    /// <summary>The step is done; the drawing comes next.</summary>
    public void Stepped() => stepped = Stopwatch.GetTimestamp();

    public void End() =>
        frames.Add(new Frame(Stopwatch.GetElapsedTime(started).TotalMilliseconds, (writer?.handedOver ?? 0) - handedAtStart,
            TextureCache.uploads - uploadsAtStart, Stopwatch.GetElapsedTime(started, stepped).TotalMilliseconds));

    public void Write()
    {
        using var f = new StreamWriter(path);
        foreach (var x in frames) f.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{x.ms:0.000} {x.saves} {x.uploads} {x.stepMs:0.000}"));
    }
}
