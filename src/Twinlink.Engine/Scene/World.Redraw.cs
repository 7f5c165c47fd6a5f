namespace Twinlink.Engine;

// What the host needs to know to draw only when something shown changed, and to sleep until
// something is due. The drawn state changes only through the engine's components, objects,
// camera and focus ring, which report here, so a new animation cannot be forgotten.
public sealed partial class World
{
    private bool redrawWanted = true;

    /// <summary>Something drawn changed since the host last took it with <see cref="TakeRedraw"/>.</summary>
    public bool redrawPending => redrawWanted;

    /// <summary>Asks the host to draw the next frame: a drawn value changed, or the window needs its picture again.</summary>
    public void RequestRedraw() { redrawWanted = true; }

    /// <summary>Whether a frame is to be drawn now; clears the request.</summary>
    public bool TakeRedraw()
    {
        var wanted = redrawWanted;
        redrawWanted = false;
        return wanted;
    }

    /// <summary>Game seconds from now until the earliest waiting routine may resume or a delayed
    /// destruction is due: 0 when something is due on the next frame (a routine that waits a frame,
    /// particles in flight), infinity when nothing is waiting. Every-frame steps are not counted:
    /// the host steps often enough for them.</summary>
    public double secondsUntilDue
    {
        get
        {
            var now = clock.time;
            var due = double.PositiveInfinity;
            foreach (var d in destroyLater) due = Math.Min(due, d.at - now);
            foreach (var b in behaviours)
            {
                if (b.isRemoved || b.sceneObject.isDestroyed) continue;
                if (b is ParticleEmitter { alive.Count: > 0 } && Runs(b)) return 0;
                foreach (var r in b.routines)
                {
                    var at = r.dueAt;
                    if (at <= now) return 0;
                    due = Math.Min(due, at - now);
                }
            }
            return Math.Max(0, due);
        }
    }
}
