using System.Collections;

namespace Twinlink.Engine;

/// <summary>What a routine may yield: null waits one frame, <see cref="Wait.Seconds"/> waits game time,
/// a <see cref="Routine"/> waits until that routine is done.</summary>
public sealed class Wait
{
    private Wait(double seconds) { this.seconds = seconds; }
    public double seconds { get; }

    /// <summary>Resumes on a later frame once this much game time has passed (never the same frame).</summary>
    public static Wait Seconds(double seconds) => new(seconds);
}

/// <summary>A routine spread over frames, owned by a behaviour and stopped with it.</summary>
public sealed class Routine
{
    private readonly IEnumerator steps;
    internal readonly Behaviour owner;
    internal double resumeAt;
    internal long startedFrame;
    internal Routine? waitingFor;

    internal Routine(Behaviour owner, IEnumerator steps)
    {
        this.owner = owner;
        this.steps = steps;
    }

    public bool isDone { get; private set; }

    private bool stepping;

    public void Stop()
    {
        if (isDone) return;
        isDone = true;
        owner.routines.Remove(this);
        // A routine that stops itself (or its owner) mid-step is disposed once that step returns.
        if (!stepping) (steps as IDisposable)?.Dispose();
    }

    /// <summary>Runs one step; frame and time tell when the next may run.</summary>
    internal void Step(long frame, double now)
    {
        if (isDone) return;
        bool more;
        stepping = true;
        try
        {
            more = steps.MoveNext();
        }
        catch
        {
            stepping = false;
            Stop();
            throw;
        }
        stepping = false;
        if (isDone)
        {
            (steps as IDisposable)?.Dispose();
            return;
        }
        if (!more)
        {
            isDone = true;
            owner.routines.Remove(this);
            return;
        }
        startedFrame = frame;
        waitingFor = null;
        switch (steps.Current)
        {
            case Wait w:
                resumeAt = now + w.seconds;
                break;
            case Routine r:
                waitingFor = r;
                resumeAt = now;
                break;
            default:
                resumeAt = now;
                break;
        }
    }

    /// <summary>Game time from which the routine may resume (on a later frame than its last step);
    /// one waiting for another routine is due when that one is.</summary>
    internal double dueAt => waitingFor is { isDone: false } other ? Math.Max(resumeAt, other.dueAt) : resumeAt;

    internal bool ReadyAt(long frame, double now) =>
        !isDone && frame > startedFrame && now >= resumeAt - 1e-9 && (waitingFor == null || waitingFor.isDone);
}
