using System.Security.Cryptography;
using System.Text.Json;
using Twinlink.Engine;

namespace Twinlink.Game.Services.Online;

/// <summary>Who this player is to a leaderboard server: a random id and secret made on the first
/// sign-in and kept in the data dir, readable by the user only. The server keeps only a hash of the secret.</summary>
public sealed record OnlineCredentials(string id, string secret)
{
    public const string FileName = "online-player.json";

    public static OnlineCredentials LoadOrCreate(string dataDir, ILog log)
    {
        var path = Path.Combine(dataDir, FileName);
        if (File.Exists(path))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
                var id = doc.RootElement.GetProperty("id").GetString();
                var secret = doc.RootElement.GetProperty("secret").GetString();
                if (id is { Length: 32 } && secret is { Length: >= 32 }) return new OnlineCredentials(id, secret);
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
            {
            }
            var aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            try { File.Move(path, aside); }
            catch (IOException) { }
            log.Log($"online: {path} could not be read; kept as {aside}, making a new player");
        }
        var made = new OnlineCredentials(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant(),
            Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_'));
        AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(made, OnlineJson.Default.OnlineCredentials));
        return made;
    }
}
