using Twinlink.Engine;
using Twinlink.Game.Shell;

namespace Twinlink.Game.Services;

/// <summary>Runs the services' notifications on the frame loop, after a delay of real frames
/// (unscaled time), as a platform's SDKs deliver theirs.</summary>
public sealed class Dispatcher : Behaviour
{
    public static Dispatcher? Instance;

    private readonly List<(double at, Action action)> due = new();

    protected override void OnCreate() { Singleton.Claim(ref Instance, this); }

    protected override void OnDestroy() { Singleton.Release(ref Instance, this); }

    /// <summary>Runs <paramref name="action"/> on a later frame, once <paramref name="delay"/> seconds have passed.</summary>
    public void Post(Action action, double delay = 0)
    {
        due.Add((world.clock.unscaledTime + delay, action));
    }

    protected override void OnFrame()
    {
        if (due.Count == 0) return;
        var now = world.clock.unscaledTime;
        var ready = due.Where(d => d.at <= now).ToList();
        due.RemoveAll(d => d.at <= now);
        foreach (var (_, action) in ready) action();
    }

    /// <summary>The dispatcher of the running app; a new one is made when none lives in this world.</summary>
    public static void PostIn(World world, Action action, double delay = 0)
    {
        if (Instance == null || !Alive.Is(Instance) || Instance.sceneObject.world != world)
        {
            var o = new SceneObject("Dispatcher");
            o.AddComponent(new Dispatcher());
            world.Add(o);
        }
        Instance!.Post(action, delay);
    }
}
