namespace Twinlink.Server.Storage;

/// <summary>The little that differs between the two databases; the statements are otherwise shared.</summary>
public sealed record SqlDialect(string name, string blobType, string migrationLock)
{
    // SQLite's write transactions are taken at once (BEGIN IMMEDIATE), which already serialises migrations.
    public static readonly SqlDialect Sqlite = new("sqlite", "BLOB", "");

    // Several server processes may start together on one PostgreSQL: one migrates, the others wait.
    public static readonly SqlDialect Postgres = new("postgres", "BYTEA", "SELECT pg_advisory_xact_lock(73130013);");
}
