using Microsoft.Data.Sqlite;
using Npgsql;

namespace Twinlink.Server.Storage;

/// <summary>Opens the store the settings name: PostgreSQL for a postgres:// URL, else SQLite in the data dir.</summary>
public static class StoreFactory
{
    public static SqlBoardStore Open(string? db, string dataDir, string? passwordFile = null)
    {
        if (db != null)
        {
            // A password kept in a file (readable by the service only) stays out of the command line.
            var cs = new NpgsqlConnectionStringBuilder(DbPasswordFile.Apply(PostgresUrl.ToConnectionString(db), passwordFile));
            // The same few statements run all day: prepared once per connection, they are not planned again.
            if (cs.MaxAutoPrepare == 0) cs.MaxAutoPrepare = 64;
            return new SqlBoardStore(new NpgsqlDataSourceBuilder(cs.ConnectionString).Build(), SqlDialect.Postgres);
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
