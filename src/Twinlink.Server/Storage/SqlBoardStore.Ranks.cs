/*
 * Keeps each player's best score per board and period beside counts of players per score bucket,
 * and turns the two into ranks. RaiseBest writes the best row and moves the player between buckets
 * through Count, inside the caller's transaction, so both tables change together. StandingAsync
 * finds the player's row through Entry, then adds bucket counts to a count of rivals within the
 * fine bucket. AroundAsync starts from that standing and numbers the neighbours outwards from it.
 * Higher score, earlier time, smaller id is the order behind each query here, and changing it in
 * one place would make ranks and lists disagree.
 */
using System.Data.Common;

namespace Twinlink.Server.Storage;

/// <summary>Ranks that stay fast on a board of millions: a rank is a sum of bucket counts
/// (<see cref="RankBuckets"/>) plus the players above them in their own fine bucket, and the ranks around a player are read by
/// seeking the board's index from their place, never by counting or skipping everyone above.</summary>
public sealed partial class SqlBoardStore
{
    // Ties go to whoever got there first, then by id, so every rank is one place.
    private const string Row = "SELECT b.player_id, p.name, b.score, b.run_id, b.achieved_at FROM best b JOIN players p ON p.id = b.player_id";

    /// <summary>Raises the player's best on each period's board, keeping the bucket counts.</summary>
    private static async Task RaiseBest(DbConnection conn, DbTransaction tx, RunRecord run, IReadOnlyList<string> periods, CancellationToken ct)
    {
        foreach (var period in periods)
        {
            // The old score is needed twice: to decide whether this run improves on it, and to
            // know which buckets the player must leave.
            var old = await Scalar(conn, tx, "SELECT score FROM best WHERE board = @b AND period = @period AND player_id = @p;", ct,
                ("b", run.board), ("period", period), ("p", run.playerId));
            // An equal score is skipped too, so the row keeps its earlier achieved_at and the
            // player keeps their place among ties: with a best of 500, another 500 changes nothing
            // and 501 replaces it.
            if (old != null && Convert.ToInt64(old) >= run.score) continue;
            await Exec(conn, tx,
                """
                INSERT INTO best (board, period, player_id, score, run_id, achieved_at) VALUES (@b, @period, @p, @s, @id, @at)
                ON CONFLICT (board, period, player_id) DO UPDATE SET score = excluded.score, run_id = excluded.run_id, achieved_at = excluded.achieved_at;
                """, ct,
                ("b", run.board), ("period", period), ("p", run.playerId), ("s", run.score), ("id", run.id), ("at", run.submittedAt));
            // A player counts once per level on each board and period, so the replaced score is
            // taken out before the new one goes in. A first score has nothing to take out. When
            // both fall in the same bucket, the two steps cancel out.
            if (old != null) await Count(conn, tx, run.board, period, Convert.ToInt64(old), -1, ct);
            await Count(conn, tx, run.board, period, run.score, 1, ct);
        }
    }

    /// <summary>Counts a score in (or, by -1, out of) its bucket at every level.</summary>
    internal static async Task Count(DbConnection conn, DbTransaction tx, string board, string period, long score, long by, CancellationToken ct)
    {
        // The coarser buckets are derived from this one fine bucket, and the reads derive theirs
        // the same way. The upsert creates a bucket's row on first use and adds to it afterwards.
        var fine = RankBuckets.Fine(board, score);
        for (var level = 0; level < RankBuckets.Levels; level++)
            await Exec(conn, tx,
                """
                INSERT INTO score_buckets (board, period, level, bucket, n) VALUES (@b, @period, @level, @k, @n)
                ON CONFLICT (board, period, level, bucket) DO UPDATE SET n = score_buckets.n + excluded.n;
                """, ct, ("b", board), ("period", period), ("level", level), ("k", RankBuckets.At(fine, level)), ("n", by));
    }

    public async Task<BoardEntry?> StandingAsync(string board, string period, string playerId, CancellationToken ct = default)
    {
        await using var conn = await source.OpenConnectionAsync(ct);
        var me = await Entry(conn, board, period, playerId, ct);
        if (me == null) return null;
        var fine = RankBuckets.Fine(board, me.score);
        var width = RankBuckets.WidthOf(board);
        // Level by level from the top: the buckets above the player's inside the one above it.
        var sums = new List<string>();
        var args = new List<(string, object?)> { ("b", board), ("period", period) };
        for (var level = RankBuckets.Levels - 1; level >= 0; level--)
        {
            // The top level has no bucket above it, so it sums everything higher. Each lower level
            // stops at the end of its parent bucket, because the level above has already counted
            // what lies beyond. If Span were 10, a player in fine bucket 37 under parent 3 would
            // get an upper bound of (3 + 1) * 10 = 40: level 0 adds buckets 38 and 39, and level 1
            // adds those above 3.
            var upper = level == RankBuckets.Levels - 1 ? "" : $" AND bucket < @u{level}";
            sums.Add($"(SELECT COALESCE(SUM(n), 0) FROM score_buckets WHERE board = @b AND period = @period AND level = {level} AND bucket > @k{level}{upper})");
            args.Add(($"k{level}", RankBuckets.At(fine, level)));
            if (upper != "") args.Add(($"u{level}", (RankBuckets.At(fine, level + 1) + 1) * RankBuckets.Span));
        }
        var above = Convert.ToInt64(await Scalar(conn, null, $"SELECT {string.Join(" + ", sums)};", ct, args.ToArray()) ?? 0L);
        // The sums leave out the player's own fine bucket, so its rivals are counted row by row.
        // The range is half open: with a width of 100, bucket 37 covers scores 3700 to 3799.
        var inBucket = Convert.ToInt64(await Scalar(conn, null,
            """
            SELECT COUNT(*) FROM best WHERE board = @b AND period = @period AND score >= @low AND score < @high
              AND (score > @s OR (score = @s AND (achieved_at < @a OR (achieved_at = @a AND player_id < @p))));
            """, ct,
            ("b", board), ("period", period), ("low", fine * width), ("high", (fine + 1) * width), ("s", me.score), ("a", me.achievedAt), ("p", playerId)) ?? 0L);
        // The row came from Entry with rank 0. Nobody ahead gives rank 1.
        return me with { rank = above + inBucket + 1 };
    }

    public async Task<List<BoardEntry>> AroundAsync(string board, string period, string playerId, int reach, CancellationToken ct = default)
    {
        var me = await StandingAsync(board, period, playerId, ct);
        if (me == null) return new List<BoardEntry>();
        await using var conn = await source.OpenConnectionAsync(ct);
        var args = new (string, object?)[] { ("b", board), ("period", period), ("s", me.score), ("a", me.achievedAt), ("p", playerId), ("n", reach) };
        // Above: the same score got there earlier, then the higher scores nearest first.
        var above = await Rows(conn, $"{Row} WHERE b.board = @b AND b.period = @period AND b.score = @s AND (b.achieved_at < @a OR (b.achieved_at = @a AND b.player_id < @p)) ORDER BY b.achieved_at DESC, b.player_id DESC LIMIT @n;", args, ct);
        // Ties stand nearest to the player, so higher scores are fetched only when the ties don't
        // fill the reach. Both queries run in reverse board order, which puts the closest
        // neighbour first.
        if (above.Count < reach)
            above.AddRange(await Rows(conn, $"{Row} WHERE b.board = @b AND b.period = @period AND b.score > @s ORDER BY b.score, b.achieved_at DESC, b.player_id DESC LIMIT @n;", args, ct));
        var below = await Rows(conn, $"{Row} WHERE b.board = @b AND b.period = @period AND b.score = @s AND (b.achieved_at > @a OR (b.achieved_at = @a AND b.player_id > @p)) ORDER BY b.achieved_at, b.player_id LIMIT @n;", args, ct);
        if (below.Count < reach)
            below.AddRange(await Rows(conn, $"{Row} WHERE b.board = @b AND b.period = @period AND b.score < @s ORDER BY b.score DESC, b.achieved_at, b.player_id LIMIT @n;", args, ct));
        var list = new List<BoardEntry>();
        // The second query may bring in up to reach more rows, hence the Take. Ranks are given
        // while the nearest is still first, and only then is the list reversed: for rank 10 and a
        // reach of 2, the neighbours get 9 and 8 and are listed as 8, 9, before the player at 10
        // and then 11 and 12.
        list.AddRange(above.Take(reach).Select((e, i) => e with { rank = me.rank - 1 - i }).Reverse());
        list.Add(me);
        list.AddRange(below.Take(reach).Select((e, i) => e with { rank = me.rank + 1 + i }));
        return list;
    }

    private static async Task<BoardEntry?> Entry(DbConnection conn, string board, string period, string playerId, CancellationToken ct)
    {
        var rows = await Rows(conn, $"{Row} WHERE b.board = @b AND b.period = @period AND b.player_id = @p;",
            new (string, object?)[] { ("b", board), ("period", period), ("p", playerId) }, ct);
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>
    /// Columns are read by position, so the statement must select them in the order Row does. The
    /// rank is left at 0 for the caller to fill in.
    /// </summary>
    private static async Task<List<BoardEntry>> Rows(DbConnection conn, string sql, (string, object?)[] args, CancellationToken ct)
    {
        await using var cmd = Command(conn, null, sql, args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<BoardEntry>();
        while (await r.ReadAsync(ct)) list.Add(new BoardEntry(0, r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetInt64(4)));
        return list;
    }
}
