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

    public ScreenAwake(IEnumerable<IScreenInhibitor> inhibitors, ILog log)
    {
        this.inhibitors = inhibitors.ToList();
        this.log = log;
    }

    /// <summary>True while the screen is being kept awake.</summary>
    public bool held { get; private set; }

    /// <summary>The inhibitors this desktop offers: the X screen saver extension and the session
    /// bus's screen saver service. Where there is neither, one line says so.</summary>
    public static ScreenAwake Open(ILog log)
    {
        var found = new List<IScreenInhibitor>();
        if (XScreenSaverInhibitor.TryOpen() is { } x) found.Add(x);
        if (DBusScreenSaverInhibitor.TryOpen() is { } bus) found.Add(bus);
        if (found.Count == 0)
            log.Log("screen saver: no X screen saver extension (libXss) and no screen saver service on the session bus; the screen may dim during play");
        return new ScreenAwake(found, log);
    }

    /// <summary>Follows the world after its frame.</summary>
    public void Follow(World world) { Hold(world.display.keepAwake && world.appActive); }

    public void Hold(bool on)
    {
        if (on == held) return;
        held = on;
        foreach (var inhibitor in inhibitors.ToArray())
        {
            try
            {
                inhibitor.Hold(on);
            }
            catch (Exception e)
            {
                log.Log($"screen saver: {inhibitor.name} failed ({e.Message}); no longer used");
                inhibitors.Remove(inhibitor);
                Close(inhibitor);
            }
        }
    }

    public void Dispose()
    {
        Hold(false);
        foreach (var inhibitor in inhibitors) Close(inhibitor);
        inhibitors.Clear();
    }

    private void Close(IScreenInhibitor inhibitor)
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
