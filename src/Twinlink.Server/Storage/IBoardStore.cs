namespace Twinlink.Server.Storage;

public sealed record PlayerRecord(string id, string name, string secretHash, long createdAt);

/// <summary>A verified run: its id is the SHA-256 of the file, so the same file is never ranked twice.</summary>
public sealed record RunRecord(string id, string playerId, string board, long score, long seed, long submittedAt, byte[] file);

public sealed record BoardEntry(long rank, string playerId, string name, long score, string runId, long achievedAt);

public sealed record RunSummary(string id, string board, long score, long submittedAt);

/// <summary>Where players, tokens, verified runs and the boards live. Everything the server knows is
/// here, so several server processes on one database share the boards.</summary>
public interface IBoardStore
{
    Task MigrateAsync(CancellationToken ct = default);

    Task<PlayerRecord?> FindPlayerAsync(string id, CancellationToken ct = default);

    /// <summary>False when a player with that id exists already.</summary>
    Task<bool> AddPlayerAsync(PlayerRecord player, CancellationToken ct = default);

    /// <summary>False when there is no player with that id.</summary>
    Task<bool> RenamePlayerAsync(string id, string name, CancellationToken ct = default);

    Task AddTokenAsync(string tokenHash, string playerId, long expiresAt, CancellationToken ct = default);

    /// <summary>The player a token belongs to while it has not expired.</summary>
    Task<string?> PlayerOfTokenAsync(string tokenHash, long now, CancellationToken ct = default);

    /// <summary>Stores the run and raises the player's best on each period's board, in one
    /// transaction. False when the same run file was stored before (nothing changes).</summary>
    Task<bool> AddRunAsync(RunRecord run, IReadOnlyList<string> periods, CancellationToken ct = default);

    Task<List<BoardEntry>> TopAsync(string board, string period, int count, int skip = 0, CancellationToken ct = default);

    /// <summary>The player's rank and best on a board, null when they have no score there.</summary>
    Task<BoardEntry?> StandingAsync(string board, string period, string playerId, CancellationToken ct = default);

    Task<byte[]?> RunFileAsync(string runId, CancellationToken ct = default);

    Task<List<RunSummary>> RunsOfAsync(string playerId, int count, CancellationToken ct = default);

    /// <summary>Every run stored, for checking a load test's bookkeeping.</summary>
    Task<long> RunCountAsync(CancellationToken ct = default);
}
