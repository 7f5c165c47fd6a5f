using Twinlink.Engine;
using Twinlink.Game.Kit;

namespace Twinlink.Game.Services;

/// <summary>Runs the services' notifications on the frame loop, after a delay of real frames
/// (unscaled time), as a platform's SDKs deliver theirs. <see cref="Post"/> may be called from any
/// thread (the online service's answers arrive on the thread pool); the actions run on the frame loop.</summary>
public sealed class Dispatcher : Behaviour
{
    public static Dispatcher? Instance => Singleton.Current<Dispatcher>();

    private readonly object gate = new();
    // A class rather than a tuple: lists over the game's own value types are compiled at start.
    private sealed record Due(double at, Action action);

    private readonly List<Due> due = new();
    private readonly List<Action> ready = new();

    protected override void OnCreate() { Singleton.Claim(this); }

    protected override void OnDestroy() { Singleton.Release(this); }

    /// <summary>Runs <paramref name="action"/> on a later frame, once <paramref name="delay"/> seconds have passed. Safe from any thread.</summary>
    public void Post(Action action, double delay = 0)
    {
        lock (gate) due.Add(new Due(world.clock.unscaledTime + delay, action));
    }

    protected override void OnFrame()
    {
        lock (gate)
        {
            if (due.Count == 0) return;
            var now = world.clock.unscaledTime;
            for (var i = 0; i < due.Count; i++)
                if (due[i].at <= now) ready.Add(due[i].action);
            due.RemoveAll(d => d.at <= now);
        }
        // Outside the lock: an action may post again.
        try
        {
            foreach (var action in ready) action();
        }
        finally
        {
            ready.Clear();
        }
    }

    /// <summary>The dispatcher of the running app; a new one is made when none lives in this world.
    /// Frame loop only: other threads post to the instance this returns.</summary>
    public static Dispatcher Of(World world)
    {
        if (world.Service<Dispatcher>() is { } d && Alive.Is(d)) return d;
        var o = new SceneObject("Dispatcher");
        var made = o.AddComponent(new Dispatcher());
        world.Add(o);
        return made;
    }

    public static void PostIn(World world, Action action, double delay = 0) => Of(world).Post(action, delay);
}
