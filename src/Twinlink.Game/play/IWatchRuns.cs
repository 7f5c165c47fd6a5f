namespace Twinlink.Game.Play;

/// <summary>The player's recorded runs as the screens see them: whether one can be watched, and the
/// wish to watch the last.</summary>
public interface IWatchRuns
{
    /// <summary>The host can show a run (a window); a headless one cannot.</summary>
    bool canWatch { get; }

    string? lastRun { get; }

    void WatchLastRun();
}
