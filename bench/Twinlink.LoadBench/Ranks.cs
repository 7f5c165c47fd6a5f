/*
 * Measures how fast a store answers three leaderboard queries and returns the figures as one JSON
 * string. `Run` opens and migrates the store, fills its tables over a separate connection through
 * one of two loaders, then asks the queries one after another through the store. The loaders share
 * a convention: index i in `ids` and `scores` is one player with one run. Both finish with the
 * `Buckets` SQL, which counts rows of `best` and so must run after that table is filled.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;
using Twinlink.Server.Storage;

namespace Twinlink.LoadBench;

/// <summary>Rank queries on a board of many players: the board is bulk-loaded straight into a fresh
/// database (players, their runs and bests, and the bucket counts the server keeps), then the top
/// 10, a player's rank and the ranks around a player are asked through the server's own store,
/// each many times for players picked at random, and timed.</summary>
public static class Ranks
{
    /// <summary>
    /// A null `pgUrl` selects SQLite in `dataDir`. Both counts must be at least 1: a player is
    /// picked by index, and `Figures` reads the first and last sample.
    /// </summary>
    public static async Task<string> Run(string? pgUrl, string dataDir, int players, int asks)
    {
        await using var store = StoreFactory.Open(pgUrl, dataDir);
        // Must come before loading, as the loaders only insert and create no tables.
        await store.MigrateAsync();
        var load = Stopwatch.StartNew();
        // The fixed seed repeats the same scores and picks for the same arguments. A draw of 0.5
        // gives 1 + 0.25 * 200,000 = 50,001, and scores stay within 1 to 200,000.
        var rng = new Random(7);
        var ids = Enumerable.Range(0, players).Select(i => i.ToString("x32", CultureInfo.InvariantCulture)).ToArray();
        // Normal-mode scores as campaigns spread them: most low, a few high, none at nothing.
        var scores = ids.Select(_ => 1 + (long)(Math.Pow(rng.NextDouble(), 2) * 200_000)).ToArray();
        if (pgUrl != null) await LoadPostgres(pgUrl, ids, scores);
        else LoadSqlite(Path.Combine(dataDir, "boards.sqlite"), ids, scores);
        // Read before the queries start, so it covers generating the data, the inserts, the bucket
        // counts and the statistics, but not the migration.
        var loadSeconds = load.Elapsed.TotalSeconds;

        var top = new List<double>();
        var rank = new List<double>();
        var around = new List<double>();
        for (var i = 0; i < asks; i++)
        {
            var who = ids[rng.Next(players)];
            top.Add(await Time(() => store.TopAsync("normal", "all", 10)));
            rank.Add(await Time(() => store.StandingAsync("normal", "all", who)));
            around.Add(await Time(() => store.AroundAsync("normal", "all", who, 5)));
        }
        return JsonSerializer.Serialize(new
        {
            db = pgUrl == null ? "sqlite" : "postgres",
            players,
            asks,
            loadSeconds = Math.Round(loadSeconds, 1),
            top10 = Figures(top),
            rank = Figures(rank),
            around = Figures(around),
        });
    }

    /// <summary>
    /// The answer is discarded; a query that throws ends the whole benchmark instead of being
    /// counted as a sample.
    /// </summary>
    private static async Task<double> Time<T>(Func<Task<T>> ask)
    {
        var t = Stopwatch.StartNew();
        await ask();
        return t.Elapsed.TotalMilliseconds;
    }

    private static object Figures(List<double> ms)
    {
        var s = ms.Order().ToArray();
        // Takes the sample at index floor(q * n) without interpolating. With 10 samples p50 is
        // index 5 and p99 is index 9, the same as the maximum.
        double At(double q) => Math.Round(s[Math.Min(s.Length - 1, (int)(q * s.Length))], 2);
        return new { minMs = Math.Round(s[0], 2), p50Ms = At(0.5), p99Ms = At(0.99), maxMs = Math.Round(s[^1], 2) };
    }

    /// <summary>
    /// No transaction spans these steps: each COPY commits by itself, and PostgreSQL refuses VACUUM
    /// inside a transaction block.
    /// </summary>
    private static async Task LoadPostgres(string url, string[] ids, long[] scores)
    {
        await using var conn = new NpgsqlConnection(PostgresUrl.ToConnectionString(url));
        await conn.OpenAsync();
        await using (var w = await conn.BeginBinaryImportAsync("COPY players (id, name, secret_hash, created_at) FROM STDIN (FORMAT BINARY)"))
        {
            // Binary COPY does no casting, so the .NET type must match the column, hence `0L`. The
            // leading `default` is the cancellation token, not a column.
            for (var i = 0; i < ids.Length; i++) await w.WriteRowAsync(default, ids[i], $"p{i}", "x", 0L);
            // Without this call, disposing the writer cancels the COPY and its rows are lost.
            await w.CompleteAsync();
        }
        await using (var w = await conn.BeginBinaryImportAsync("COPY runs (id, player_id, board, score, seed, submitted_at, file) FROM STDIN (FORMAT BINARY)"))
        {
            // The player's id doubles as the run's id, which `best` then refers to; i as the time
            // keeps tied scores apart.
            for (var i = 0; i < ids.Length; i++) await w.WriteRowAsync(default, ids[i], ids[i], "normal", scores[i], 0L, (long)i, Array.Empty<byte>());
            await w.CompleteAsync();
        }
        await using (var w = await conn.BeginBinaryImportAsync("COPY best (board, period, player_id, score, run_id, achieved_at) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < ids.Length; i++) await w.WriteRowAsync(default, "normal", "all", ids[i], scores[i], ids[i], (long)i);
            await w.CompleteAsync();
        }
        await using (var cmd = new NpgsqlCommand(Buckets, conn)) await cmd.ExecuteNonQueryAsync();
        // What autovacuum would do to a table filled at once: statistics, and the visibility map index-only scans need.
        await using (var cmd = new NpgsqlCommand("VACUUM ANALYZE;", conn)) await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Integer division groups the scores for level 0; the statements for levels 1 to `Levels` - 1
    /// follow in rising order. The text runs on both databases, so it must stay valid in each.
    /// </summary>
    private static readonly string Buckets =
        $"INSERT INTO score_buckets (board, period, level, bucket, n) SELECT board, period, 0, score / {RankBuckets.Width}, COUNT(*) FROM best GROUP BY board, period, score / {RankBuckets.Width};"
        + string.Concat(Enumerable.Range(1, RankBuckets.Levels - 1).Select(RankBuckets.LevelFromBelow));

    private static void LoadSqlite(string file, string[] ids, long[] scores)
    {
        using var conn = new SqliteConnection($"Data Source={file}");
        conn.Open();
        // One transaction saves a commit per row, and a failure before the commit rolls everything
        // back.
        using var tx = conn.BeginTransaction();
        void Insert(string sql, Action<SqliteParameterCollection, int> bind)
        {
            using var cmd = conn.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = sql;
            for (var i = 0; i < ids.Length; i++)
            {
                // The command is reused for each row, so the previous row's parameters must go
                // before the same names are added again.
                cmd.Parameters.Clear();
                bind(cmd.Parameters, i);
                cmd.ExecuteNonQuery();
            }
        }
        Insert("INSERT INTO players (id, name, secret_hash, created_at) VALUES ($id, $n, 'x', 0);", (p, i) => { p.AddWithValue("$id", ids[i]); p.AddWithValue("$n", $"p{i}"); });
        Insert("INSERT INTO runs (id, player_id, board, score, seed, submitted_at, file) VALUES ($id, $id, 'normal', $s, 0, $i, x'');",
            (p, i) => { p.AddWithValue("$id", ids[i]); p.AddWithValue("$s", scores[i]); p.AddWithValue("$i", i); });
        Insert("INSERT INTO best (board, period, player_id, score, run_id, achieved_at) VALUES ('normal', 'all', $id, $s, $id, $i);",
            (p, i) => { p.AddWithValue("$id", ids[i]); p.AddWithValue("$s", scores[i]); p.AddWithValue("$i", i); });
        using (var cmd = conn.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = Buckets;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
        // Created after the commit because it is given no transaction, which the library would
        // reject while one is open.
        using var analyze = conn.CreateCommand();
        analyze.CommandText = "ANALYZE;";
        analyze.ExecuteNonQuery();
    }
}
