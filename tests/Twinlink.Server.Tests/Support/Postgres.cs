using Npgsql;

namespace Twinlink.Server.Tests.Support;

/// <summary>The PostgreSQL the tests may use: TWINLINK_TEST_POSTGRES names a server (a postgres://
/// URL) where the tests may create and drop databases. CI starts a throwaway cluster and sets it.</summary>
public static class Postgres
{
    public const string Variable = "TWINLINK_TEST_POSTGRES";

    public static string? url => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } u ? u : null;

    public static string SkipReason =>
        $"no PostgreSQL: install Debian's postgresql package and set {Variable}=postgres://user@host:port/postgres (.ci/run does both)";

    /// <summary>A fresh, empty database on that server; its postgres:// URL.</summary>
    public static string CreateDatabase()
    {
        var name = "twinlink_test_" + Guid.NewGuid().ToString("N")[..12];
        using var conn = new NpgsqlConnection(Twinlink.Server.Storage.PostgresUrl.ToConnectionString(url!));
        conn.Open();
        using var cmd = new NpgsqlCommand($"CREATE DATABASE {name};", conn);
        cmd.ExecuteNonQuery();
        var uri = new UriBuilder(url!) { Path = "/" + name };
        return uri.Uri.ToString();
    }

    public static void DropDatabase(string dbUrl)
    {
        var name = new Uri(dbUrl).AbsolutePath.TrimStart('/');
        NpgsqlConnection.ClearAllPools();
        using var conn = new NpgsqlConnection(Twinlink.Server.Storage.PostgresUrl.ToConnectionString(url!));
        conn.Open();
        using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE);", conn);
        cmd.ExecuteNonQuery();
    }
}

public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (Postgres.url == null) Skip = Postgres.SkipReason;
    }
}
