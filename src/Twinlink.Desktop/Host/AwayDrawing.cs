using Twinlink.Engine;

namespace Twinlink.Desktop.Host;

/// <summary>While the game stands still behind another window nothing new is there to show, so the
/// frame loop draws only every <see cref="Interval"/> seconds instead of every frame; it goes on
/// stepping and polling at its usual pace, so the player's return is seen at once. Each absence is
/// logged with how many of its frames were drawn.</summary>
internal sealed class AwayDrawing
{
    public const double Interval = 0.1;

    private double lastDrawn = double.NegativeInfinity;
    private double awaySince = -1;
    private int frames, drawn;

    /// <summary>Whether to draw the frame just stepped, at <paramref name="now"/> seconds;
    /// <paramref name="away"/>: the world stood still in it.</summary>
    public bool ShouldDraw(bool away, double now, ILog log)
    {
        if (!away)
        {
            if (awaySince >= 0) Report(now, log);
            lastDrawn = now;
            return true;
        }
        if (awaySince < 0)
        {
            awaySince = now;
            frames = drawn = 0;
        }
        frames++;
        if (now - lastDrawn < Interval) return false;
        lastDrawn = now;
        drawn++;
        return true;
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
