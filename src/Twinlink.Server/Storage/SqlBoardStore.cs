/*
 * Stores players, sign-in tokens, runs and leaderboards through plain ADO.NET, so the same
 * statements serve both databases. Each public operation opens its own connection from the shared
 * data source and gives it back at the end; those that must change several rows together wrap them
 * in a transaction. Statements go through the helpers Command, Exec and Scalar, which bind the
 * parameters. AddRunAsync is where a run enters: it stores the run and then raises the player's
 * bests through RaiseBest. MigrateAsync has to finish before the other operations, since it
 * creates the tables they use.
 */
using System.Data;
using System.Data.Common;

namespace Twinlink.Server.Storage;

/// <summary>The boards in a SQL database, SQLite or PostgreSQL. Every value a client sent reaches
/// a statement only as a parameter.</summary>
public sealed partial class SqlBoardStore : IBoardStore, IAsyncDisposable
{
    /// <summary>
    /// The store owns this source: DisposeAsync disposes it, so nothing else should go on using it
    /// after that.
    /// </summary>
    private readonly DbDataSource source;
    private readonly SqlDialect dialect;

    public SqlBoardStore(DbDataSource source, SqlDialect dialect)
    {
        this.source = source;
        this.dialect = dialect;
    }

    public string backend => dialect.name;

    public ValueTask DisposeAsync() => source.DisposeAsync();

    /// <summary>
    /// Brings the schema up to date and may be run at each start: with nothing left to do, it adds
    /// no version rows.
    /// </summary>
    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        // SQLite can't switch to WAL inside a transaction, so this has to come before
        // BeginTransactionAsync.
        if (dialect == SqlDialect.Sqlite)
            await Exec(conn, null, "PRAGMA journal_mode = WAL;", ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        // The PostgreSQL lock lasts until the transaction ends, so it must be taken inside it and
        // before the version is read. A process that had to wait then sees the steps the first one
        // committed. SQLite's lock statement is empty and is skipped.
        if (dialect.migrationLock != "") await Exec(conn, tx, dialect.migrationLock, ct);
        await Exec(conn, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);", ct);
        var current = Convert.ToInt32(await Scalar(conn, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version;", ct) ?? 0);
        var steps = Migrations.Steps(dialect);
        // The step at index v takes the schema from version v to v + 1. With version 2 recorded
        // and four steps known, indexes 2 and 3 run and versions 3 and 4 are recorded. New steps
        // therefore belong at the end of the list; reordering or removing old ones would make
        // existing databases skip or repeat work.
        for (var v = current; v < steps.Count; v++)
        {
            await Exec(conn, tx, steps[v], ct);
            await Exec(conn, tx, "INSERT INTO schema_version (version) VALUES (@v);", ct, ("v", v + 1));
        }
        // All pending steps share this one commit, so a failure in any of them leaves the recorded
        // version where it was.
        await tx.CommitAsync(ct);
    }

    public async Task<PlayerRecord?> FindPlayerAsync(string id, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        await using var cmd = Command(conn, null, "SELECT id, name, secret_hash, created_at FROM players WHERE id = @id;", ("id", id));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new PlayerRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3));
    }

    /// <summary>
    /// A taken id is no error: the insert then touches no row and the answer is false, with the
    /// existing player left as it was.
    /// </summary>
    public async Task<bool> AddPlayerAsync(PlayerRecord p, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        var n = await Exec(conn, null,
            "INSERT INTO players (id, name, secret_hash, created_at) VALUES (@id, @name, @hash, @at) ON CONFLICT (id) DO NOTHING;", ct,
            ("id", p.id), ("name", p.name), ("hash", p.secretHash), ("at", p.createdAt));
        return n == 1;
    }

    /// <summary>
    /// False means that no player has this id.
    /// </summary>
    public async Task<bool> RenamePlayerAsync(string id, string name, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        return await Exec(conn, null, "UPDATE players SET name = @name WHERE id = @id;", ct, ("id", id), ("name", name)) == 1;
    }

    /// <summary>
    /// The sweep takes no clock. Its cutoff is the new token's expiry less 366 days in
    /// milliseconds, so tokens must be issued for no longer than that, or the cutoff would pass the
    /// present and reach live ones. For a 30-day token it lies 336 days back. The L keeps the
    /// product, 31,622,400,000, from overflowing an int.
    /// </summary>
    public async Task AddTokenAsync(string tokenHash, string playerId, long expiresAt, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        // Expired tokens are of no use to anyone; each sign-in sweeps a few away.
        await Exec(conn, tx, "DELETE FROM tokens WHERE token_hash IN (SELECT token_hash FROM tokens WHERE expires_at < @now LIMIT 100);", ct,
            ("now", expiresAt - 366L * 24 * 3600 * 1000));
        await Exec(conn, tx, "INSERT INTO tokens (token_hash, player_id, expires_at) VALUES (@t, @p, @e);", ct,
            ("t", tokenHash), ("p", playerId), ("e", expiresAt));
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// Gives null both for an unknown token and for an expired one. A token whose expiry equals now
    /// has already expired.
    /// </summary>
    public async Task<string?> PlayerOfTokenAsync(string tokenHash, long now, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        return await Scalar(conn, null, "SELECT player_id FROM tokens WHERE token_hash = @t AND expires_at > @now;", ct,
            ("t", tokenHash), ("now", now)) as string;
    }

    /// <summary>
    /// The run's id decides whether it is new. Sending the same run again inserts no row and
    /// returns false before RaiseBest, so the boards aren't touched twice. A new run is kept even
    /// when it beats no best, and its row, the bests and the bucket counts are committed together.
    /// </summary>
    public async Task<bool> AddRunAsync(RunRecord run, IReadOnlyList<string> periods, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        var added = await Exec(conn, tx,
            "INSERT INTO runs (id, player_id, board, score, seed, submitted_at, file) VALUES (@id, @p, @b, @s, @seed, @at, @f) ON CONFLICT (id) DO NOTHING;", ct,
            ("id", run.id), ("p", run.playerId), ("b", run.board), ("s", run.score), ("seed", run.seed), ("at", run.submittedAt), ("f", run.file));
        if (added == 0)
        {
            await tx.RollbackAsync(ct);
            return false;
        }
        await RaiseBest(conn, tx, run, periods, ct);
        await tx.CommitAsync(ct);
        return true;
    }

    /// <summary>
    /// Periods are compared and sorted as text, so their names must sort in the order of time for
    /// this to list the latest first. The period upTo itself is included.
    /// </summary>
    public async Task<List<string>> PeriodsOfAsync(string board, string playerId, string upTo, int count, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        await using var cmd = Command(conn, null,
            "SELECT period FROM best WHERE board = @b AND player_id = @p AND period <= @upTo ORDER BY period DESC LIMIT @n;",
            ("b", board), ("p", playerId), ("upTo", upTo), ("n", count));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<string>();
        while (await r.ReadAsync(ct)) list.Add(r.GetString(0));
        return list;
    }

    /// <summary>
    /// Ranks are counted from the row's place, not read from the buckets, so the ORDER BY must
    /// match the tie order that StandingAsync uses.
    /// </summary>
    public async Task<List<BoardEntry>> TopAsync(string board, string period, int count, int skip = 0, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        await using var cmd = Command(conn, null,
            """
            SELECT b.player_id, p.name, b.score, b.run_id, b.achieved_at FROM best b JOIN players p ON p.id = b.player_id
            WHERE b.board = @b AND b.period = @period
            ORDER BY b.score DESC, b.achieved_at, b.player_id LIMIT @n OFFSET @skip;
            """,
            ("b", board), ("period", period), ("n", count), ("skip", skip));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<BoardEntry>();
        // The count is taken before the entry is added: with a skip of 20, the first row gets 20 +
        // 0 + 1 = 21 and the next 22.
        while (await r.ReadAsync(ct))
            list.Add(new BoardEntry(skip + list.Count + 1, r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetInt64(4)));
        return list;
    }

    public async Task<byte[]?> RunFileAsync(string runId, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        return await Scalar(conn, null, "SELECT file FROM runs WHERE id = @id;", ct, ("id", runId)) as byte[];
    }

    /// <summary>
    /// Covers the player's runs on all boards together, best score first and the earlier run first
    /// among equals.
    /// </summary>
    public async Task<List<RunSummary>> RunsOfAsync(string playerId, int count, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        await using var cmd = Command(conn, null,
            "SELECT id, board, score, submitted_at FROM runs WHERE player_id = @p ORDER BY score DESC, submitted_at LIMIT @n;",
            ("p", playerId), ("n", count));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<RunSummary>();
        while (await r.ReadAsync(ct)) list.Add(new RunSummary(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
        return list;
    }

    /// <summary>
    /// The result is dropped: a failure shows as the exception thrown by opening the connection or
    /// running the query.
    /// </summary>
    public async Task PingAsync(CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        await Scalar(conn, null, "SELECT 1;", ct);
    }

    public async Task SetSecretHashAsync(string playerId, string secretHash, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        await Exec(conn, null, "UPDATE players SET secret_hash = @h WHERE id = @p;", ct, ("h", secretHash), ("p", playerId));
    }

    public async Task<long> RunCountAsync(CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        return Convert.ToInt64(await Scalar(conn, null, "SELECT COUNT(*) FROM runs;", ct));
    }

    /// <summary>
    /// The caller must dispose the command. Parameter names are passed without the @ they carry in
    /// the SQL. A null value has to become DBNull, because ADO.NET doesn't take a plain null as SQL
    /// NULL.
    /// </summary>
    internal static DbCommand Command(DbConnection conn, DbTransaction? tx, string sql, params (string name, object? value)[] args)
    {
        var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            if (value is byte[]) p.DbType = DbType.Binary;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Returns the number of rows affected, which the add and rename methods use to tell whether
    /// anything happened.
    /// </summary>
    internal static async Task<int> Exec(DbConnection conn, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(conn, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// No row and a NULL value both come back as null, so callers need a single check. RaiseBest
    /// reads that null as no earlier best.
    /// </summary>
    internal static async Task<object?> Scalar(DbConnection conn, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(conn, tx, sql, args);
        var v = await cmd.ExecuteScalarAsync(ct);
        return v is DBNull ? null : v;
    }
}
