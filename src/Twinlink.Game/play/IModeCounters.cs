namespace Twinlink.Game.Play;

/// <summary>A mode's own counters as a run's record reads them, beyond the board and the clock
/// every controller shares.</summary>
public interface IModeCounters
{
    /// <summary>The mode's leaderboard value now: the score, or the milliseconds survived.</summary>
    long leaderboardValue { get; }

    int stars { get; }

    int lives { get; }

    /// <summary>Feeds the mode's counters to a run's check, always in the same order.</summary>
    void hashCounters(IRunHash hash);
}

/// <summary>A run's check being summed up.</summary>
public interface IRunHash
{
    void Add(int v);

    void Add(double v);
}
