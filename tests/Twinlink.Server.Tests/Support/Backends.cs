namespace Twinlink.Server.Tests.Support;

/// <summary>A Theory run on PostgreSQL, skipped with what to install when there is none.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (Postgres.url == null) Skip = Postgres.SkipReason;
    }
}

/// <summary>Makes servers on one backend: a fresh SQLite data dir or a fresh PostgreSQL database each.</summary>
public sealed class Backend : IDisposable
{
    private readonly bool postgres;
    private readonly List<string> databases = new();

    public Backend(bool postgres) { this.postgres = postgres; }

    /// <summary>A new empty store: its --db URL (null for SQLite) and data dir.</summary>
    public (string? db, string dataDir) NewStore()
    {
        var dir = Directory.CreateTempSubdirectory("twinlink-server-test-").FullName;
        if (!postgres) return (null, dir);
        var db = Postgres.CreateDatabase();
        databases.Add(db);
        return (db, dir);
    }

    public ServerHost Server(ManualTime? time = null, params (string, string)[] settings)
    {
        var (db, dir) = NewStore();
        return new ServerHost(db, dir, time, false, settings);
    }

    public void Dispose()
    {
        foreach (var db in databases)
        {
            try { Postgres.DropDatabase(db); }
            catch (Npgsql.NpgsqlException) { }
        }
    }
}
