using System.Globalization;
using System.Net;
using Microsoft.Extensions.Options;

namespace Twinlink.Server.Hosting;

/// <summary>The server's settings, bound from configuration (the command line's options land there)
/// through the options pattern and checked at start: a bad value stops the server with its reason.</summary>
public sealed class ServerSettings
{
    public string dataDir { get; set; } = "";
    public string? db { get; set; }

    /// <summary>A file holding the PostgreSQL password, so it need not be in the URL (nor in `ps`).</summary>
    public string? dbPasswordFile { get; set; }

    /// <summary>Verifier workers in this process; each replays one run at a time.</summary>
    public int replayWorkers { get; set; } = Environment.ProcessorCount;

    /// <summary>Runs one player may have waiting to be checked before more are refused for a while.</summary>
    public int replayQueue { get; set; } = 64;

    /// <summary>A replay's time budget: this much, plus <see cref="replayMicrosPerFrame"/> for every frame.</summary>
    public TimeSpan replayTime { get; set; } = TimeSpan.FromSeconds(10);

    public int replayMicrosPerFrame { get; set; } = 100;
    public long replayFrames { get; set; } = Game.Runs.RunReader.DefaultMaxFrames;

    /// <summary>Replay time one player's runs may take in any hour; past it their runs wait.</summary>
    public TimeSpan replayPerPlayerHour { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>How long a worker's claim on a job lasts without being renewed (a killed worker's job is taken again after it).</summary>
    public TimeSpan lease { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How often an idle worker looks for jobs other processes stored.</summary>
    public TimeSpan queuePoll { get; set; } = TimeSpan.FromMilliseconds(500);

    /// <summary>Unused tickets one player may hold.</summary>
    public int ticketsHeld { get; set; } = 100;

    public long maxBody { get; set; } = 1 << 20;
    public TimeSpan tokenLife { get; set; } = TimeSpan.FromMinutes(60);
    public int perAddressPerMinute { get; set; } = 600;
    public int perPlayerPerMinute { get; set; } = 20;

    /// <summary>The reverse proxies whose X-Forwarded-For is believed; none by default.</summary>
    public List<IPAddress> proxies { get; set; } = new();

    /// <summary>What could not be read, said at start by the validation.</summary>
    internal List<string> errors { get; } = new();

    /// <summary>A replay's time budget for a run of this many frames.</summary>
    public TimeSpan ReplayBudget(long frames) => replayTime + TimeSpan.FromMicroseconds((double)replayMicrosPerFrame * Math.Max(0, frames));

    public static ServerSettings From(IConfiguration c)
    {
        var s = new ServerSettings();
        Bind(c, s);
        return s;
    }

    /// <summary>Reads the options' keys (as the command line spells them) into the settings.</summary>
    public static void Bind(IConfiguration c, ServerSettings s)
    {
        T Get<T>(string key, T fallback) where T : IParsable<T>
        {
            var text = c[key];
            if (string.IsNullOrEmpty(text)) return fallback;
            if (T.TryParse(text, CultureInfo.InvariantCulture, out var v)) return v;
            s.errors.Add($"--{key} takes a number, not '{text}'");
            return fallback;
        }
        s.dataDir = c["data-dir"] is { Length: > 0 } d ? d : DefaultDataDir();
        s.db = c["db"] is { Length: > 0 } db ? db : null;
        s.dbPasswordFile = c["db-password-file"] is { Length: > 0 } pf ? pf : null;
        s.replayWorkers = Get("replay-workers", s.replayWorkers);
        s.replayQueue = Get("replay-queue", s.replayQueue);
        s.replayTime = TimeSpan.FromSeconds(Get("replay-seconds", s.replayTime.TotalSeconds));
        s.replayMicrosPerFrame = Get("replay-us-per-frame", s.replayMicrosPerFrame);
        s.replayFrames = Get("replay-frames", s.replayFrames);
        s.replayPerPlayerHour = TimeSpan.FromSeconds(Get("replay-player-hour", s.replayPerPlayerHour.TotalSeconds));
        s.lease = TimeSpan.FromSeconds(Get("lease-seconds", s.lease.TotalSeconds));
        s.queuePoll = TimeSpan.FromMilliseconds(Get("queue-poll-ms", s.queuePoll.TotalMilliseconds));
        s.ticketsHeld = Get("tickets-held", s.ticketsHeld);
        s.maxBody = Get("max-body", s.maxBody);
        s.tokenLife = TimeSpan.FromMinutes(Get("token-minutes", s.tokenLife.TotalMinutes));
        s.perAddressPerMinute = Get("limit-address", s.perAddressPerMinute);
        s.perPlayerPerMinute = Get("limit-player", s.perPlayerPerMinute);
        if (c["proxy"] is { Length: > 0 } proxies)
        {
            foreach (var text in proxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (IPAddress.TryParse(text, out var ip)) s.proxies.Add(ip);
                else s.errors.Add($"--proxy takes IP addresses, not '{text}'");
            }
        }
    }

    private static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "twinlink-server");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "twinlink-server");
    }
}

/// <summary>Refuses, at start, settings the server could not run well on.</summary>
public sealed class ServerSettingsCheck : IValidateOptions<ServerSettings>
{
    public ValidateOptionsResult Validate(string? name, ServerSettings s)
    {
        var bad = new List<string>(s.errors);
        void Range(bool ok, string what) { if (!ok) bad.Add(what); }
        Range(s.replayWorkers is >= 1 and <= 1024, "--replay-workers takes 1 to 1024");
        Range(s.replayQueue >= 1, "--replay-queue takes 1 or more");
        Range(s.replayTime >= TimeSpan.FromSeconds(1), "--replay-seconds takes 1 or more");
        Range(s.replayMicrosPerFrame >= 0, "--replay-us-per-frame takes 0 or more");
        Range(s.replayFrames >= 1, "--replay-frames takes 1 or more");
        Range(s.replayPerPlayerHour >= TimeSpan.FromSeconds(1), "--replay-player-hour takes 1 or more seconds");
        Range(s.lease >= TimeSpan.FromSeconds(2), "--lease-seconds takes 2 or more");
        Range(s.queuePoll >= TimeSpan.FromMilliseconds(10), "--queue-poll-ms takes 10 or more");
        Range(s.ticketsHeld >= 1, "--tickets-held takes 1 or more");
        Range(s.maxBody >= 1024, "--max-body takes 1024 or more");
        Range(s.tokenLife >= TimeSpan.FromMinutes(1), "--token-minutes takes 1 or more");
        Range(s.perAddressPerMinute >= 1 && s.perPlayerPerMinute >= 1, "--limit-address and --limit-player take 1 or more");
        if (s.db != null)
        {
            try { Storage.PostgresUrl.ToConnectionString(s.db); }
            catch (Exception e) when (e is ArgumentException or FormatException) { bad.Add(e.Message); }
        }
        if (s.dbPasswordFile != null && !File.Exists(s.dbPasswordFile)) bad.Add($"--db-password-file: {s.dbPasswordFile} does not exist");
        return bad.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(bad);
    }
}
