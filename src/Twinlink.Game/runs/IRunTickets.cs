namespace Twinlink.Game.Runs;

/// <summary>A ticket a leaderboard server issued to this player: the seed a ranked run is played
/// on and the one-time id that binds the run to the player.</summary>
public sealed record RunTicket(string id, string board, int seed);

/// <summary>Hands out the next ticket for a mode as a run begins; none when there is none left
/// (the run then plays on a seed of its own and ranks only on this machine).</summary>
public interface IRunTickets
{
    RunTicket? Take(string mode);

    /// <summary>The ticket of a board whose seed is set by something else (the day's challenge):
    /// only one with that seed serves; none when none is held.</summary>
    RunTicket? TakeSeeded(string mode, int seed);
}
