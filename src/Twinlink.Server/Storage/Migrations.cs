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
    };
}
