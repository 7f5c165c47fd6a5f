namespace Twinlink.Game.Runs;

/// <summary>The player's recorded runs as the game's screens see them: whether there is one to
/// watch, and the wish to watch it, which the host takes up (it ends the game, plays the run, and
/// comes back to the menu).</summary>
public sealed class RunLibrary : Play.IWatchRuns
{
    public RunLibrary(RunsFolder folder, bool canWatch)
    {
        this.folder = folder;
        this.canWatch = canWatch;
    }

    public RunsFolder folder { get; }

    /// <summary>Makes this the world's library, which the screens ask as <see cref="Play.IWatchRuns"/>.</summary>
    public void AttachTo(Engine.World world)
    {
        world.SetService(this);
        world.SetService<Play.IWatchRuns>(this);
    }

    /// <summary>The host can show a run (a window); a headless one cannot.</summary>
    public bool canWatch { get; }

    public string? lastRun => folder.LastRun();

    /// <summary>The player asked to watch the last run, and the host has not taken it up yet. Which
    /// file that is the host reads once the game has ended: a run still being recorded is closed
    /// (and may be renamed as a best) only then.</summary>
    public bool watchRequested { get; private set; }

    public void WatchLastRun()
    {
        if (canWatch) watchRequested = true;
    }

    public bool TakeWatchRequest()
    {
        var asked = watchRequested;
        watchRequested = false;
        return asked;
    }
}
