using Npgsql;

namespace Twinlink.Server.Storage;

/// <summary>postgres://user:password@host:port/database?options, as PostgreSQL's own tools take it,
/// turned into an Npgsql connection string. A host of "%2Fpath" (or ?host=/path) is a Unix socket folder.</summary>
public static class PostgresUrl
{
    public static string ToConnectionString(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("postgres" or "postgresql"))
            throw new ArgumentException("--db takes a URL of the form postgres://user:password@host:port/database");
        var b = new NpgsqlConnectionStringBuilder();
        if (uri.Host.Length > 0) b.Host = Uri.UnescapeDataString(uri.Host);
        if (uri.Port > 0) b.Port = uri.Port;
        var user = uri.UserInfo.Split(':', 2);
        if (user[0].Length > 0) b.Username = Uri.UnescapeDataString(user[0]);
        if (user.Length == 2) b.Password = Uri.UnescapeDataString(user[1]);
        var database = uri.AbsolutePath.TrimStart('/');
        if (database.Length > 0) b.Database = Uri.UnescapeDataString(database);
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            var key = Uri.UnescapeDataString(kv[0]);
            var value = kv.Length == 2 ? Uri.UnescapeDataString(kv[1]) : "";
            if (key == "host") b.Host = value;
            else if (key == "sslmode") b["SSL Mode"] = value;
            else if (key == "maxpoolsize") b.MaxPoolSize = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
        }
        return b.ConnectionString;
    }
}
