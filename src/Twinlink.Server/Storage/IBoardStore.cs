namespace Twinlink.Server.Storage;

public sealed record PlayerRecord(string id, string name, string secretHash, long createdAt);

/// <summary>A verified run: its id is the key of its content (runs ranked before tickets: the SHA-256
/// of their file), so the same run is never ranked twice.</summary>
public sealed record RunRecord(string id, string playerId, string board, long score, long seed, long submittedAt, byte[] file);

public sealed record BoardEntry(long rank, string playerId, string name, long score, string runId, long achievedAt);

public sealed record RunSummary(string id, string board, long score, long submittedAt);

/// <summary>A ticket: the seed of one run, issued to one player for one board. Unused until a run
/// on it is stored; then <paramref name="frames"/> and <paramref name="prefixKey"/> are those of
/// its longest part so far, which a later part must go on from.</summary>
public sealed record TicketRecord(string id, string playerId, string board, long seed, long issuedAt, long frames = -1, string? prefixKey = null);

/// <summary>A submission to store: the run, who sent it, and what its ticket becomes.</summary>
public sealed record NewSubmission(string id, string contentKey, string playerId, string board, string ticketId, long claimedScore,
    long frames, byte[] file, long submittedAt, long ticketFramesBefore, string prefixKey);

public enum SubmitOutcome { Stored, SameRun, TicketMoved }

/// <summary>Where a submission stands: "queued", "checking", "verified" or "refused".</summary>
public sealed record SubmissionRecord(string id, string playerId, string board, string status, string? reason, long? score, long submittedAt);

/// <summary>A submission a worker has claimed.</summary>
public sealed record QueueJob(long seq, string id, string contentKey, string playerId, string board, string ticketId, long claimedScore, long frames, byte[] file, int attempts, long submittedAt);

/// <summary>Where a player's campaign on a board stands: the saved game its last verified run ended
/// on, and the ticket of that run (whose later parts go on from the same start).</summary>
public sealed record ChainRecord(string ticketId, string endGame, long seq);

/// <summary>What a worker found: ranked (with the saved game the run ended on) or refused with a reason.</summary>
public sealed record JobOutcome(bool verified, string reason, long score, long seed, string? endGame, long replayMs);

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
    /// transaction. False when the same run was stored before (nothing changes).</summary>
    Task<bool> AddRunAsync(RunRecord run, IReadOnlyList<string> periods, CancellationToken ct = default);

    /// <summary>The periods (days, on the daily board) the player has a score in, up to
    /// <paramref name="upTo"/>, newest first.</summary>
    Task<List<string>> PeriodsOfAsync(string board, string playerId, string upTo, int count, CancellationToken ct = default);

    Task<List<BoardEntry>> TopAsync(string board, string period, int count, int skip = 0, CancellationToken ct = default);

    /// <summary>The player's rank and best on a board, null when they have no score there.</summary>
    Task<BoardEntry?> StandingAsync(string board, string period, string playerId, CancellationToken ct = default);

    Task<byte[]?> RunFileAsync(string runId, CancellationToken ct = default);

    Task<List<RunSummary>> RunsOfAsync(string playerId, int count, CancellationToken ct = default);

    /// <summary>Every run stored, for checking a load test's bookkeeping.</summary>
    Task<long> RunCountAsync(CancellationToken ct = default);

    /// <summary>Fails when the database cannot be reached.</summary>
    Task PingAsync(CancellationToken ct = default);

    /// <summary>Up to <paramref name="count"/> unused tickets of the player for the board, issuing
    /// new ones (from <paramref name="issue"/>) while the player holds fewer than <paramref name="cap"/> unused.</summary>
    Task<List<TicketRecord>> TicketsAsync(string playerId, string board, int count, int cap, Func<TicketRecord> issue, CancellationToken ct = default);

    Task<TicketRecord?> TicketAsync(string id, CancellationToken ct = default);

    /// <summary>A board whose seed is set by the day (the daily challenge) has one ticket per player
    /// and seed: the unused one, issued by <paramref name="issue"/> the first time; none once it was used.</summary>
    Task<TicketRecord?> SeededTicketAsync(string playerId, string board, long seed, Func<TicketRecord> issue, CancellationToken ct = default);

    /// <summary>Stores a submission, queued, moving its ticket on, in one transaction. SameRun with
    /// the stored one when a run of that content is in already; TicketMoved when another part
    /// took the ticket on meanwhile.</summary>
    Task<(SubmitOutcome outcome, SubmissionRecord? existing)> SubmitAsync(NewSubmission s, CancellationToken ct = default);

    Task<SubmissionRecord?> SubmissionAsync(string id, CancellationToken ct = default);

    Task<SubmissionRecord?> SubmissionOfContentAsync(string contentKey, CancellationToken ct = default);

    /// <summary>The next job for a worker: the turn-ordered head of some player's queue (a player's
    /// jobs are verified one at a time, in order), whose player has replay time left this hour;
    /// a job whose worker's lease ran out is taken again.</summary>
    Task<QueueJob?> ClaimAsync(string worker, long now, long leaseUntil, long hourAgo, long hourCapMs, CancellationToken ct = default);

    /// <summary>Keeps a claim alive; false when the job is no longer this worker's.</summary>
    Task<bool> RenewAsync(long seq, string worker, long leaseUntil, CancellationToken ct = default);

    Task<ChainRecord?> ChainAsync(string playerId, string board, CancellationToken ct = default);

    /// <summary>Records the outcome, and for a verified run ranks it and moves the chain on, in one
    /// transaction; false (nothing changed) when the job is no longer this worker's.</summary>
    Task<bool> FinishAsync(QueueJob job, string worker, JobOutcome outcome, IReadOnlyList<string> periods, long now, CancellationToken ct = default);

    /// <summary>Puts a claimed job back in the queue (its replay time so far still counts against
    /// the player's hour); false when it is no longer this worker's.</summary>
    Task<bool> ReleaseAsync(QueueJob job, string worker, long replayMs, long now, CancellationToken ct = default);

    /// <summary>Submissions waiting or being checked.</summary>
    Task<long> QueueDepthAsync(CancellationToken ct = default);

    /// <summary>The player's submissions waiting or being checked.</summary>
    Task<long> PendingOfAsync(string playerId, CancellationToken ct = default);

    /// <summary>Takes the player off every board: their bests, runs and chains go, their waiting
    /// submissions are refused. The number of board entries removed.</summary>
    Task<int> RemoveScoresAsync(string playerId, string reason, long now, CancellationToken ct = default);

    /// <summary>Up to <paramref name="reach"/> entries either side of the player, and the player.</summary>
    Task<List<BoardEntry>> AroundAsync(string board, string period, string playerId, int reach, CancellationToken ct = default);

    /// <summary>Sets a player's secret hash (a sign-in moving an old hash to the current kind).</summary>
    Task SetSecretHashAsync(string playerId, string secretHash, CancellationToken ct = default);
}
