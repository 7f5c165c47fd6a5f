namespace Twinlink.Server.Storage;

/// <summary>The little that differs between the two databases; the statements are otherwise shared.</summary>
public sealed record SqlDialect(string name, string blobType, string migrationLock, string serialKey, string skipLocked)
{
    // SQLite's write transactions are taken at once (BEGIN IMMEDIATE), which already serialises
    // migrations and the queue's claims.
    public static readonly SqlDialect Sqlite = new("sqlite", "BLOB", "", "INTEGER PRIMARY KEY", "");

    // Several server processes may start together on one PostgreSQL: one migrates, the others wait;
    // workers of all of them claim jobs past the rows another one holds.
    public static readonly SqlDialect Postgres = new("postgres", "BYTEA", "SELECT pg_advisory_xact_lock(73130013);", "BIGSERIAL PRIMARY KEY", "FOR UPDATE SKIP LOCKED");
}
