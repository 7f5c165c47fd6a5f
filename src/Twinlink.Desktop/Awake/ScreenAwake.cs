using Twinlink.Engine;

namespace Twinlink.Desktop.Awake;

/// <summary>Keeps the screen awake while the game asks it to (it does while a board is in play and
/// not paused) and its window is in front, and lets go otherwise: on the menu, on a panel, behind
/// another window, at time-up and when the game closes. Every way the desktop has is used; an
/// inhibitor that fails is dropped with a line in the log, and the game plays on.</summary>
public sealed class ScreenAwake : IDisposable
{
    private readonly List<IScreenInhibitor> inhibitors;
    private readonly ILog log;
    private Task<IScreenInhibitor?>? arriving;

    /// <summary><paramref name="later"/>: an inhibitor still being opened, taken up once it is there.</summary>
    public ScreenAwake(IEnumerable<IScreenInhibitor> inhibitors, ILog log, Task<IScreenInhibitor?>? later = null)
    {
        this.inhibitors = inhibitors.ToList();
        this.log = log;
        arriving = later;
        if (later == null) tellIfNone();
    }

    /// <summary>True while the screen is being kept awake.</summary>
    public bool held { get; private set; }

    /// <summary>The inhibitors this desktop offers: the X screen saver extension, and the session
    /// bus's screen saver service, which is reached off the frame loop (a bus that hangs would
    /// hold every call for libdbus's 25 s). Where there is neither, one line says so.</summary>
    public static ScreenAwake Open(ILog log)
    {
        var found = new List<IScreenInhibitor>();
        if (XScreenSaverInhibitor.TryOpen() is { } x) found.Add(x);
        var bus = Task.Run<IScreenInhibitor?>(() => DBusScreenSaverInhibitor.TryOpen());
        return new ScreenAwake(found, log, bus);
    }

    /// <summary>Follows the world after its frame.</summary>
    public void Follow(World world) { Hold(world.display.keepAwake && world.appActive); }

    public void Hold(bool on)
    {
        takeUpArrived();
        if (on == held) return;
        held = on;
        foreach (var inhibitor in inhibitors.ToArray()) apply(inhibitor, on);
    }

    private void apply(IScreenInhibitor inhibitor, bool on)
    {
        try
        {
            inhibitor.Hold(on);
        }
        catch (Exception e)
        {
            log.Log($"screen saver: {inhibitor.name} failed ({e.Message}); no longer used");
            inhibitors.Remove(inhibitor);
            close(inhibitor);
        }
    }

    private void takeUpArrived()
    {
        if (arriving is not { IsCompleted: true } task) return;
        arriving = null;
        if (task.IsCompletedSuccessfully && task.Result is { } late)
        {
            inhibitors.Add(late);
            if (held) apply(late, true);
        }
        tellIfNone();
    }

    private void tellIfNone()
    {
        if (inhibitors.Count == 0)
            log.Log("screen saver: no X screen saver extension (libXss) and no screen saver service on the session bus; the screen may dim during play");
    }

    public void Dispose()
    {
        Hold(false);
        foreach (var inhibitor in inhibitors) close(inhibitor);
        inhibitors.Clear();
        // One still on its way is closed whenever it comes; nothing waits for it.
        arriving?.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) t.Result?.Dispose();
        }, TaskScheduler.Default);
        arriving = null;
    }

    private void close(IScreenInhibitor inhibitor)
    {
        try
        {
            inhibitor.Dispose();
        }
        catch (Exception e)
        {
            log.Log($"screen saver: closing {inhibitor.name} failed ({e.Message})");
        }
    }
}
