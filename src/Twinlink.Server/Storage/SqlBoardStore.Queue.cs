using System.Data.Common;

namespace Twinlink.Server.Storage;

/// <summary>Tickets, the submissions queue and the chains. A submission is stored before anything
/// is said about it; workers of any number of processes claim jobs from the table under a lease,
/// so a job whose worker died is claimed again, and finish it in one transaction that checks the
/// job is still theirs, so a run is ranked once.</summary>
public sealed partial class SqlBoardStore
{
    private const string Pending = "status IN ('queued', 'checking')";

    public async Task<List<TicketRecord>> TicketsAsync(string playerId, string board, int count, int cap, Func<TicketRecord> issue, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        var unused = Convert.ToInt32(await Scalar(conn, tx, "SELECT COUNT(*) FROM tickets WHERE player_id = @p AND frames = -1;", ct, ("p", playerId)));
        var have = Convert.ToInt32(await Scalar(conn, tx, "SELECT COUNT(*) FROM tickets WHERE player_id = @p AND board = @b AND frames = -1;", ct, ("p", playerId), ("b", board)));
        for (var i = have; i < count && unused < cap; i++, unused++)
        {
            var t = issue();
            await Exec(conn, tx, "INSERT INTO tickets (id, player_id, board, seed, issued_at) VALUES (@id, @p, @b, @seed, @at);", ct,
                ("id", t.id), ("p", playerId), ("b", board), ("seed", t.seed), ("at", t.issuedAt));
        }
        var list = await Tickets(conn, tx, "WHERE player_id = @p AND board = @b AND frames = -1 ORDER BY issued_at, id LIMIT @n", ct, ("p", playerId), ("b", board), ("n", count));
        await tx.CommitAsync(ct);
        return list;
    }

    public async Task<TicketRecord?> SeededTicketAsync(string playerId, string board, long seed, Func<TicketRecord> issue, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        // One player's requests take turns, so two at once cannot both issue the day's ticket
        // (SQLite's write transactions take turns already).
        if (dialect == SqlDialect.Postgres) await Exec(conn, tx, "SELECT id FROM players WHERE id = @p FOR UPDATE;", ct, ("p", playerId));
        var held = (await Tickets(conn, tx, "WHERE player_id = @p AND board = @b AND seed = @seed", ct, ("p", playerId), ("b", board), ("seed", seed))).FirstOrDefault();
        if (held == null)
        {
            held = issue();
            await Exec(conn, tx, "INSERT INTO tickets (id, player_id, board, seed, issued_at) VALUES (@id, @p, @b, @seed, @at);", ct,
                ("id", held.id), ("p", playerId), ("b", board), ("seed", held.seed), ("at", held.issuedAt));
        }
        await tx.CommitAsync(ct);
        return held.frames == -1 ? held : null;
    }

    public async Task<TicketRecord?> TicketAsync(string id, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        return (await Tickets(conn, null, "WHERE id = @id", ct, ("id", id))).FirstOrDefault();
    }

    private static async Task<List<TicketRecord>> Tickets(DbConnection conn, DbTransaction? tx, string where, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(conn, tx, $"SELECT id, player_id, board, seed, issued_at, frames, prefix_key FROM tickets {where};", args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<TicketRecord>();
        while (await r.ReadAsync(ct))
            list.Add(new TicketRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5), r.IsDBNull(6) ? null : r.GetString(6)));
        return list;
    }

    public async Task<(SubmitOutcome outcome, SubmissionRecord? existing)> SubmitAsync(NewSubmission s, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        if (await Submission(conn, tx, "content_key = @k", ct, ("k", s.contentKey)) is { } same) return (SubmitOutcome.SameRun, same);
        // The ticket moves on only from where this part found it: two parts sent at once cannot both take it.
        var moved = await Exec(conn, tx, "UPDATE tickets SET frames = @f, prefix_key = @k WHERE id = @t AND player_id = @p AND frames = @before;", ct,
            ("f", s.frames), ("k", s.prefixKey), ("t", s.ticketId), ("p", s.playerId), ("before", s.ticketFramesBefore));
        if (moved == 0)
        {
            await tx.RollbackAsync(ct);
            return (SubmitOutcome.TicketMoved, null);
        }
        // Fair turns: a player's next job comes after their last one, and no earlier than the
        // oldest turn still waiting, so a player with many jobs never holds up one with a few.
        await Exec(conn, tx,
            $"""
            INSERT INTO submissions (id, content_key, player_id, board, ticket_id, claimed_score, frames, file, status, turn, submitted_at)
            VALUES (@id, @k, @p, @b, @t, @claimed, @f, @file, 'queued',
              (SELECT MAX(x.t) FROM (
                 SELECT COALESCE(MAX(turn), 0) + 1 AS t FROM submissions WHERE player_id = @p AND {Pending}
                 UNION ALL SELECT COALESCE(MIN(turn), 0) AS t FROM submissions WHERE {Pending}) x),
              @at);
            """, ct,
            ("id", s.id), ("k", s.contentKey), ("p", s.playerId), ("b", s.board), ("t", s.ticketId), ("claimed", s.claimedScore),
            ("f", s.frames), ("file", s.file), ("at", s.submittedAt));
        await tx.CommitAsync(ct);
        return (SubmitOutcome.Stored, null);
    }

    public async Task<SubmissionRecord?> SubmissionAsync(string id, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        return await Submission(conn, null, "id = @id", ct, ("id", id));
    }

    public async Task<SubmissionRecord?> SubmissionOfContentAsync(string contentKey, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        return await Submission(conn, null, "content_key = @k", ct, ("k", contentKey));
    }

    private static async Task<SubmissionRecord?> Submission(DbConnection conn, DbTransaction? tx, string where, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(conn, tx, $"SELECT id, player_id, board, status, reason, score, submitted_at FROM submissions WHERE {where};", args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new SubmissionRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.IsDBNull(4) ? null : r.GetString(4),
            r.IsDBNull(5) ? null : r.GetInt64(5), r.GetInt64(6));
    }

    public async Task<QueueJob?> ClaimAsync(string worker, long now, long leaseUntil, long hourAgo, long hourCapMs, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        const string claimable = "(status = 'queued' OR (status = 'checking' AND lease_until < @now))";
        await using var cmd = Command(conn, null,
            $"""
            UPDATE submissions SET status = 'checking', worker = @w, lease_until = @until, attempts = attempts + 1
            WHERE {claimable} AND seq = (
              SELECT s.seq FROM submissions s
              WHERE (s.status = 'queued' OR (s.status = 'checking' AND s.lease_until < @now))
                AND NOT EXISTS (SELECT 1 FROM submissions e WHERE e.player_id = s.player_id AND e.seq < s.seq AND e.{Pending})
                AND (SELECT COALESCE(SUM(h.replay_ms), 0) FROM submissions h WHERE h.player_id = s.player_id AND h.finished_at > @hourAgo) < @cap
              ORDER BY s.turn, s.seq LIMIT 1 {dialect.skipLocked})
            RETURNING seq, id, content_key, player_id, board, ticket_id, claimed_score, frames, file, attempts, submitted_at;
            """,
            ("w", worker), ("until", leaseUntil), ("now", now), ("hourAgo", hourAgo), ("cap", hourCapMs));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new QueueJob(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetInt64(6), r.GetInt64(7),
            r.IsDBNull(8) ? Array.Empty<byte>() : (byte[])r.GetValue(8), r.GetInt32(9), r.GetInt64(10));
    }

    public async Task<bool> RenewAsync(long seq, string worker, long leaseUntil, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        return await Exec(conn, null, "UPDATE submissions SET lease_until = @until WHERE seq = @seq AND status = 'checking' AND worker = @w;", ct,
            ("until", leaseUntil), ("seq", seq), ("w", worker)) == 1;
    }

    public async Task<ChainRecord?> ChainAsync(string playerId, string board, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        await using var cmd = Command(conn, null, "SELECT ticket_id, end_game, seq FROM chains WHERE player_id = @p AND board = @b;", ("p", playerId), ("b", board));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new ChainRecord(r.GetString(0), r.GetString(1), r.GetInt64(2)) : null;
    }

    public async Task<bool> FinishAsync(QueueJob job, string worker, JobOutcome o, IReadOnlyList<string> periods, long now, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        var mine = await Exec(conn, tx,
            """
            UPDATE submissions SET status = @st, reason = @r, score = @s, replay_ms = replay_ms + @ms, finished_at = @now, file = NULL, worker = NULL, lease_until = NULL
            WHERE seq = @seq AND status = 'checking' AND worker = @w;
            """, ct,
            ("st", o.verified ? "verified" : "refused"), ("r", o.reason), ("s", o.score), ("ms", o.replayMs), ("now", now), ("seq", job.seq), ("w", worker));
        if (mine == 0)
        {
            await tx.RollbackAsync(ct);
            return false;
        }
        if (o.verified)
        {
            var run = new RunRecord(job.contentKey, job.playerId, job.board, o.score, o.seed, job.submittedAt, job.file);
            await Exec(conn, tx,
                "INSERT INTO runs (id, player_id, board, score, seed, submitted_at, file) VALUES (@id, @p, @b, @s, @seed, @at, @f) ON CONFLICT (id) DO NOTHING;", ct,
                ("id", run.id), ("p", run.playerId), ("b", run.board), ("s", run.score), ("seed", run.seed), ("at", run.submittedAt), ("f", run.file));
            await RaiseBest(conn, tx, run, periods, ct);
            if (o.endGame != null)
                await Exec(conn, tx,
                    """
                    INSERT INTO chains (player_id, board, ticket_id, end_game, seq) VALUES (@p, @b, @t, @g, @seq)
                    ON CONFLICT (player_id, board) DO UPDATE SET ticket_id = excluded.ticket_id, end_game = excluded.end_game, seq = excluded.seq
                    WHERE excluded.seq > chains.seq;
                    """, ct,
                    ("p", job.playerId), ("b", job.board), ("t", job.ticketId), ("g", o.endGame), ("seq", job.seq));
        }
        await tx.CommitAsync(ct);
        return true;
    }

    public async Task<bool> ReleaseAsync(QueueJob job, string worker, long replayMs, long now, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        return await Exec(conn, null,
            """
            UPDATE submissions SET status = 'queued', worker = NULL, lease_until = NULL, replay_ms = replay_ms + @ms, finished_at = @now
            WHERE seq = @seq AND status = 'checking' AND worker = @w;
            """, ct, ("ms", replayMs), ("now", now), ("seq", job.seq), ("w", worker)) == 1;
    }

    public async Task<long> QueueDepthAsync(CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        return Convert.ToInt64(await Scalar(conn, null, $"SELECT COUNT(*) FROM submissions WHERE {Pending};", ct));
    }

    public async Task<long> PendingOfAsync(string playerId, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        return Convert.ToInt64(await Scalar(conn, null, $"SELECT COUNT(*) FROM submissions WHERE player_id = @p AND {Pending};", ct, ("p", playerId)));
    }

    public async Task<int> RemoveScoresAsync(string playerId, string reason, long now, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        var rows = new List<(string board, string period, long score)>();
        await using (var cmd = Command(conn, tx, "SELECT board, period, score FROM best WHERE player_id = @p;", ("p", playerId)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct)) rows.Add((r.GetString(0), r.GetString(1), r.GetInt64(2)));
        foreach (var (board, period, score) in rows) await Count(conn, tx, board, period, score, -1, ct);
        await Exec(conn, tx, "DELETE FROM best WHERE player_id = @p;", ct, ("p", playerId));
        await Exec(conn, tx, "DELETE FROM runs WHERE player_id = @p;", ct, ("p", playerId));
        await Exec(conn, tx, "DELETE FROM chains WHERE player_id = @p;", ct, ("p", playerId));
        await Exec(conn, tx, $"UPDATE submissions SET status = 'refused', reason = @r, file = NULL, finished_at = @now WHERE player_id = @p AND {Pending};", ct,
            ("r", reason), ("now", now), ("p", playerId));
        await tx.CommitAsync(ct);
        return rows.Count;
    }
}
