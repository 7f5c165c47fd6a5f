namespace Twinlink.Game.Runs;

/// <summary>The player's recorded runs as the game's screens see them: whether there is one to
/// watch, and the wish to watch it, which the host takes up (it ends the game, plays the run, and
/// comes back to the menu).</summary>
public sealed class RunLibrary
{
    public RunLibrary(RunsFolder folder, bool canWatch)
    {
        this.folder = folder;
        this.canWatch = canWatch;
    }

    public RunsFolder folder { get; }

    /// <summary>The host can show a run (a window); a headless one cannot.</summary>
    public bool canWatch { get; }

    public string? lastRun => folder.LastRun();

    /// <summary>The run the player asked to watch, until the host takes it.</summary>
    public string? watchRequest { get; private set; }

    public void WatchLastRun()
    {
        if (canWatch) watchRequest = lastRun;
    }

    public string? TakeWatchRequest()
    {
        var r = watchRequest;
        watchRequest = null;
        return r;
    }
}
