using System.Globalization;

namespace Twinlink.Server.Hosting;

/// <summary>The server's settings, read from configuration (the command line's options land there).</summary>
public sealed record ServerSettings
{
    public required string dataDir { get; init; }
    public string? db { get; init; }

    /// <summary>A file whose first line is the PostgreSQL password, kept out of <see cref="db"/>.</summary>
    public string? dbPasswordFile { get; init; }
    public int replayWorkers { get; init; } = 1;
    public int replayQueue { get; init; } = 64;
    public TimeSpan replayTime { get; init; } = TimeSpan.FromSeconds(10);
    public long replayFrames { get; init; } = Game.Runs.RunReader.DefaultMaxFrames;
    public long maxBody { get; init; } = 1 << 20;
    public TimeSpan tokenLife { get; init; } = TimeSpan.FromMinutes(60);
    public int perAddressPerMinute { get; init; } = 600;
    public int perPlayerPerMinute { get; init; } = 20;

    public static ServerSettings From(IConfiguration c)
    {
        int Int(string key, int fallback) => Parse(c[key], fallback, key);
        return new ServerSettings
        {
            dataDir = c["data-dir"] is { Length: > 0 } d ? d : DefaultDataDir(),
            db = c["db"] is { Length: > 0 } db ? db : null,
            dbPasswordFile = c["db-password-file"] is { Length: > 0 } pw ? pw : null,
            replayWorkers = Math.Max(1, Int("replay-workers", 1)),
            replayQueue = Math.Max(1, Int("replay-queue", 64)),
            replayTime = TimeSpan.FromSeconds(Math.Max(1, Int("replay-seconds", 10))),
            replayFrames = Math.Max(1, Parse(c["replay-frames"], Game.Runs.RunReader.DefaultMaxFrames, "replay-frames")),
            maxBody = Math.Max(1024, Parse(c["max-body"], 1L << 20, "max-body")),
            tokenLife = TimeSpan.FromMinutes(Math.Max(1, Int("token-minutes", 60))),
            perAddressPerMinute = Math.Max(1, Int("limit-address", 600)),
            perPlayerPerMinute = Math.Max(1, Int("limit-player", 20)),
        };
    }

    private static T Parse<T>(string? text, T fallback, string key) where T : IParsable<T>
    {
        if (string.IsNullOrEmpty(text)) return fallback;
        if (T.TryParse(text, CultureInfo.InvariantCulture, out var v)) return v;
        throw new ArgumentException($"--{key} takes a whole number, not '{text}'");
    }

    private static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "twinlink-server");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "twinlink-server");
    }
}
