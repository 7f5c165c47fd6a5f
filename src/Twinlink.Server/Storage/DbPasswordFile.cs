using Npgsql;

namespace Twinlink.Server.Storage;

/// <summary>The PostgreSQL password read from a file of its own (the service's credential), so it
/// stands on no command line, in no process list and in no settings file others may read.</summary>
public static class DbPasswordFile
{
    /// <summary>The connection string with the password the file holds (its first line); an
    /// empty file leaves the URL's own password, if any, in place.</summary>
    public static string Apply(string connectionString, string? file)
    {
        if (file == null) return connectionString;
        string password;
        try
        {
            using var reader = new StreamReader(file);
            password = reader.ReadLine() ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The message names the file, never what it holds.
            throw new ArgumentException($"--db-password-file {file}: {e.Message}");
        }
        if (password.Length == 0) return connectionString;
        return new NpgsqlConnectionStringBuilder(connectionString) { Password = password }.ConnectionString;
    }
}
