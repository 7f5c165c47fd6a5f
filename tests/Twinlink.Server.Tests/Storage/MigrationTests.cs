/*
 * Builds a database at schema version 1 by hand, puts a player with a ranked run in it, then
 * starts the current server on it and plays on. The two entry points differ only in the backend
 * they pass to Run. Opening the server has to bring the schema up to date, and the old score must
 * then rank among the new ones.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Twinlink.Server.Storage;
using Twinlink.Server.Tests.Support;

namespace Twinlink.Server.Tests.Storage;

/// <summary>A database made by the first schema, with boards on it, upgraded in place.</summary>
public sealed class MigrationTests
{
    [Theory, InlineData(false)]
    public Task OnSqlite(bool postgres) => Run(postgres);

    /// <summary>
    /// Kept apart from the SQLite case because this attribute ties it to Postgres.
    /// </summary>
    [PostgresTheory, InlineData(true)]
    public Task OnPostgres(bool postgres) => Run(postgres);

    private static async Task Run(bool postgres)
    {
        using var backend = new Backend(postgres);
        var (db, dir) = backend.NewStore();
        var dialect = postgres ? SqlDialect.Postgres : SqlDialect.Sqlite;
        Directory.CreateDirectory(dir);
        await using (DbConnection conn = postgres
            ? new NpgsqlConnection(PostgresUrl.ToConnectionString(db!))
            : new SqliteConnection($"Data Source={Path.Combine(dir, "boards.sqlite")}"))
        {
            await conn.OpenAsync();
            var old = ApiClient.NewId();
            // The order matters: the version row says that step one is done, that step's SQL then
            // makes the tables, and only then can rows go in. The inserts name no columns, so they
            // follow the first schema's column order. The run and the best score share one id of
            // 64 letters.
            foreach (var sql in new[]
            {
                "CREATE TABLE schema_version (version INTEGER NOT NULL); INSERT INTO schema_version (version) VALUES (1);",
                Migrations.Steps(dialect)[0],
                $"INSERT INTO players VALUES ('{old}', 'Old', 'pbkdf2-sha256$1$AA==$AA==', 0);",
                $"INSERT INTO runs VALUES ('{new string('a', 64)}', '{old}', 'normal', 500, 1, 0, {(postgres ? "'\\x00'::bytea" : "x'00'")});",
                $"INSERT INTO best VALUES ('normal', 'all', '{old}', 500, '{new string('a', 64)}', 0);",
            })
            {
                await using var cmd = conn.CreateCommand();
                cmd.CommandText = sql;
                await cmd.ExecuteNonQueryAsync();
            }
        }
        // The connection above is closed by now, so the server opens the old database alone.
        using var server = new ServerHost(db, dir);
        var api = server.Api();
        var ann = await api.Join("Ann");
        Assert.Equal("verified", await api.Rank(ann, "normal", 300));
        Assert.Equal("verified", await api.Rank(await api.Join("Bob"), "normal", 700));
        // The old 500 lands between the new 700 and 300, which shows that old and new rows are
        // ranked together.
        Assert.Equal(new[] { ("Bob", 700L, 1L), ("Old", 500L, 2L), ("Ann", 300L, 3L) }, await api.Top("normal", "all"));
        var me = await ApiClient.Json(await api.Get("/v1/boards/normal/all/me", ann.token));
        Assert.Equal(3, me.GetProperty("you").GetProperty("rank").GetInt64());
    }
}
