using System.Security.Cryptography;
using System.Text.Json;
using Twinlink.Engine;

namespace Twinlink.Game.Services.Online;

/// <summary>Who this player is to a leaderboard server: a random id and secret made on the first
/// sign-in and kept in the data dir, readable by the user only. The server keeps only a hash of the secret.</summary>
public sealed record OnlineCredentials(string id, string secret)
{
    public const string FileName = "online-player.json";

    private const int MaxBytes = 64 << 10;

    /// <summary>The kept id, or a new one when there is none. A file that is not a usable id is set
    /// aside under a name of its own (none is ever replaced); one that cannot be opened or set aside
    /// is left as it is and throws, so no new id is made over it.</summary>
    public static OnlineCredentials LoadOrCreate(string dataDir, ILog log)
    {
        var path = Path.Combine(dataDir, FileName);
        switch (StoreFile.Read(path, out var bytes, out var why, MaxBytes))
        {
            case StoreFile.ReadResult.Read:
                if (Parse(bytes) is { } kept)
                {
                    KeepPrivate(path, log);
                    return kept;
                }
                why = "is not a player's id";
                goto default;
            case StoreFile.ReadResult.Unavailable:
                throw new IOException($"{path} {why}; it is left as it is");
            case StoreFile.ReadResult.Missing:
                break;
            default:
                var aside = StoreFile.SetAside(path) ?? throw new IOException($"{path} {why} and could not be moved aside");
                log.Log($"online: {path} {why}; kept as {aside}, making a new player");
                break;
        }
        var made = new OnlineCredentials(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant(),
            Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_'));
        AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(made, OnlineJson.Default.OnlineCredentials));
        return made;
    }

    private static OnlineCredentials? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var id = doc.RootElement.GetProperty("id").GetString();
            var secret = doc.RootElement.GetProperty("secret").GetString();
            return id is { Length: 32 } && secret is { Length: >= 32 } ? new OnlineCredentials(id, secret) : null;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The secret is the player's alone: a file others can read (copied in, or made under
    /// a loose umask) is made the user's only, with a line saying so.</summary>
    private static void KeepPrivate(string path, ILog log)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var mode = File.GetUnixFileMode(path);
            const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
            if ((mode & others) == 0) return;
            File.SetUnixFileMode(path, mode & ~others);
            log.Log($"online: {path} could be read by others; it is now readable by you only");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"online: {path} can be read by others and its mode cannot be changed ({e.Message}); keep it private");
        }
    }
}
