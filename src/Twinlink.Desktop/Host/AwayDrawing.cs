using Twinlink.Engine;

namespace Twinlink.Desktop.Host;

/// <summary>While the game stands still behind another window nothing new is there to show, so the
/// frame loop draws nothing (unless the window lost its picture) and rests between its frames. Each
/// absence is logged with how many frames it stepped and drew.</summary>
internal sealed class AwayDrawing
{
    private double awaySince = -1;
    private int frames, drawn;

    /// <summary>Counts the frame just stepped, at <paramref name="now"/> seconds; <paramref name="away"/>:
    /// the world stood still in it.</summary>
    public void Frame(bool away, bool wasDrawn, double now, ILog log)
    {
        if (!away)
        {
            if (awaySince >= 0) Report(now, log);
            return;
        }
        if (awaySince < 0)
        {
            awaySince = now;
            frames = drawn = 0;
        }
        frames++;
        if (wasDrawn) drawn++;
    }

    /// <summary>Logs an absence that lasted to the end of the run.</summary>
    public void End(double now, ILog log)
    {
        if (awaySince >= 0) Report(now, log);
    }

    private void Report(double now, ILog log)
    {
        log.Log(FormattableString.Invariant($"away {now - awaySince:0.0} s: {drawn} of {frames} frames drawn"));
        awaySince = -1;
    }
}
