namespace Twinlink.Server.Storage;

/// <summary>The schema, as numbered steps applied in order at start; the database records the last
/// one applied. A step is never edited once released: a change is a new step.</summary>
public static class Migrations
{
    public static IReadOnlyList<string> Steps(SqlDialect d) => new[]
    {
        $"""
        CREATE TABLE players (
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            secret_hash TEXT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE TABLE tokens (
            token_hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            expires_at BIGINT NOT NULL
        );
        CREATE INDEX tokens_expiry ON tokens(expires_at);
        CREATE TABLE runs (
            id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            board TEXT NOT NULL,
            score BIGINT NOT NULL,
            seed BIGINT NOT NULL,
            submitted_at BIGINT NOT NULL,
            file {d.blobType} NOT NULL
        );
        CREATE INDEX runs_player ON runs(player_id, score);
        CREATE TABLE best (
            board TEXT NOT NULL,
            period TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players(id),
            score BIGINT NOT NULL,
            run_id TEXT NOT NULL REFERENCES runs(id),
            achieved_at BIGINT NOT NULL,
            PRIMARY KEY (board, period, player_id)
        );
        CREATE INDEX best_rank ON best(board, period, score DESC, achieved_at, player_id);
        """,
        // Tickets bind runs to players; submissions are stored first and verified from a queue;
        // chains carry a campaign from one verified run to the next; buckets count a board's
        // players by score so that a rank is a short sum, not a count of everyone above.
        $"""
        CREATE TABLE tickets (
            id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            board TEXT NOT NULL,
            seed BIGINT NOT NULL,
            issued_at BIGINT NOT NULL,
            frames BIGINT NOT NULL DEFAULT -1,
            prefix_key TEXT
        );
        CREATE INDEX tickets_unused ON tickets(player_id, board, frames);
        CREATE TABLE submissions (
            seq {d.serialKey},
            id TEXT NOT NULL UNIQUE,
            content_key TEXT NOT NULL UNIQUE,
            player_id TEXT NOT NULL REFERENCES players(id),
            board TEXT NOT NULL,
            ticket_id TEXT NOT NULL REFERENCES tickets(id),
            claimed_score BIGINT NOT NULL,
            frames BIGINT NOT NULL,
            file {d.blobType},
            status TEXT NOT NULL,
            reason TEXT,
            score BIGINT,
            turn BIGINT NOT NULL,
            worker TEXT,
            lease_until BIGINT,
            attempts INTEGER NOT NULL DEFAULT 0,
            replay_ms BIGINT NOT NULL DEFAULT 0,
            submitted_at BIGINT NOT NULL,
            finished_at BIGINT
        );
        CREATE INDEX submissions_queue ON submissions(turn, seq) WHERE status IN ('queued', 'checking');
        CREATE INDEX submissions_player ON submissions(player_id, seq);
        CREATE INDEX submissions_hour ON submissions(player_id, finished_at);
        CREATE TABLE chains (
            player_id TEXT NOT NULL REFERENCES players(id),
            board TEXT NOT NULL,
            ticket_id TEXT NOT NULL,
            end_game TEXT NOT NULL,
            seq BIGINT NOT NULL,
            PRIMARY KEY (player_id, board)
        );
        CREATE TABLE score_buckets (
            board TEXT NOT NULL,
            period TEXT NOT NULL,
            level INTEGER NOT NULL,
            bucket BIGINT NOT NULL,
            n BIGINT NOT NULL,
            PRIMARY KEY (board, period, level, bucket)
        );
        CREATE INDEX score_buckets_sum ON score_buckets(board, period, level, bucket, n);
        INSERT INTO score_buckets (board, period, level, bucket, n)
            SELECT board, period, 0, score / (CASE WHEN board = 'survival' THEN {RankBuckets.SurvivalWidth} ELSE {RankBuckets.Width} END), COUNT(*)
            FROM best GROUP BY board, period, score / (CASE WHEN board = 'survival' THEN {RankBuckets.SurvivalWidth} ELSE {RankBuckets.Width} END);
        {string.Join("\n", Enumerable.Range(1, RankBuckets.Levels - 1).Select(RankBuckets.LevelFromBelow))}
        """,
    };
}
