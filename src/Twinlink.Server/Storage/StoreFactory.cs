using Microsoft.Data.Sqlite;
using Npgsql;

namespace Twinlink.Server.Storage;

/// <summary>Opens the store the settings name: PostgreSQL for a postgres:// URL, else SQLite in the data dir.</summary>
public static class StoreFactory
{
    public static SqlBoardStore Open(string? db, string dataDir, string? dbPasswordFile = null)
    {
        if (db != null)
        {
            var cs = DbPasswordFile.Apply(PostgresUrl.ToConnectionString(db), dbPasswordFile);
            return new SqlBoardStore(new NpgsqlDataSourceBuilder(cs).Build(), SqlDialect.Postgres);
        }
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, "boards.sqlite");
        var sqlite = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            ForeignKeys = true,
            Pooling = true,
            DefaultTimeout = 30,
        };
        return new SqlBoardStore(SqliteFactory.Instance.CreateDataSource(sqlite.ToString()), SqlDialect.Sqlite);
    }
}
