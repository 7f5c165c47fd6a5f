using System.Security.Cryptography;
using Twinlink.Game.Daily;
using Twinlink.Server.Storage;

namespace Twinlink.Server.Boards;

/// <summary>Where every ticket is made: a one-time id no one can guess and the seed its run is
/// played on. The seed is the server's choice, so no player picks a board they like; a board whose
/// seed is set by something else (a day's challenge) says so here.</summary>
public static class TicketIssuer
{
    public static TicketRecord Issue(string playerId, string board, DateTimeOffset now) =>
        new(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant(), playerId, board, SeedOf(board, now), now.ToUnixTimeMilliseconds());

    /// <summary>The seed of a new ticket for the board: the day's on the daily board, at random on the others.</summary>
    public static long SeedOf(string board, DateTimeOffset now) =>
        board == BoardNames.Daily ? DailyDay.Seed(DailyPeriods.TodayOf(now)) : RandomNumberGenerator.GetInt32(int.MaxValue);
}
