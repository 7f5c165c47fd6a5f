using System.Security.Cryptography;
using System.Text.Json;
using Twinlink.Engine;

namespace Twinlink.Game.Services.Online;

/// <summary>One report waiting for the server: the board, the score and the run file it came from.</summary>
public sealed record QueuedReport(string board, long score, byte[] run)
{
    public string key => Convert.ToHexString(SHA256.HashData(run)).ToLowerInvariant();

    /// <summary>Its file in outbox/, once it has one.</summary>
    internal string? file { get; init; }
}

/// <summary>Reports not yet delivered, one file each in outbox/ in the data dir, so none is lost
/// when the server is down or the game stops. A report leaves only once the server has it (or
/// refused it for good, when it is kept in outbox/refused/ with the reason). Reports are sent in
/// the order they were made: the parts of a campaign continue one another on the server.</summary>
public sealed class Outbox
{
    private readonly string dir;
    private readonly ILog log;
    private readonly object gate = new();
    private long lastOrder;

    /// <summary>The largest entry read: the largest run, as base64, and its board and score.</summary>
    private const int MaxEntryBytes = Runs.RunReader.MaxFileBytes / 3 * 4 + 4096;

    public Outbox(string dataDir, ILog log)
    {
        dir = Path.Combine(dataDir, "outbox");
        this.log = log;
    }

    public void Add(QueuedReport r)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(RunReport.Of(r), OnlineJson.Default.RunReport);
        lock (gate)
        {
            // Names sort in the order the reports were made, the same report made twice aside.
            var old = Directory.Exists(dir) ? Directory.GetFiles(dir, "*-" + r.key + ".json") : Array.Empty<string>();
            if (old.Length > 0) return;
            lastOrder = Math.Max(lastOrder + 1, DateTime.UtcNow.Ticks);
            AtomicFile.Write(Path.Combine(dir, $"{lastOrder:D19}-{r.key}.json"), bytes);
        }
    }

    public List<QueuedReport> All()
    {
        var list = new List<QueuedReport>();
        lock (gate)
        {
            if (!Directory.Exists(dir)) return list;
            foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                switch (StoreFile.Read(file, out var bytes, out var why, MaxEntryBytes))
                {
                    case StoreFile.ReadResult.Read:
                        break;
                    case StoreFile.ReadResult.Failed:
                        // A FIFO, a device or a giant in the outbox goes aside; the others are sent.
                        Park(file, $"unreadable ({why})");
                        continue;
                    default:
                        // Not the entry's fault (no file descriptor left, say): it waits for the next round.
                        continue;
                }
                try
                {
                    using var doc = JsonDocument.Parse(bytes);
                    var root = doc.RootElement;
                    list.Add(new QueuedReport(root.GetProperty("board").GetString()!, root.GetProperty("score").GetInt64(),
                        Convert.FromBase64String(root.GetProperty("run").GetString()!))
                    { file = file });
                }
                catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
                {
                    Park(file, $"unreadable ({e.Message})");
                }
            }
        }
        return list;
    }

    public int count
    {
        get
        {
            lock (gate)
            {
                try { return Directory.Exists(dir) ? Directory.GetFiles(dir, "*.json").Length : 0; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
            }
        }
    }

    public void Delivered(QueuedReport r)
    {
        lock (gate)
        {
            try { File.Delete(FileOf(r)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The server has it: sent again, it answers that it has it already.
                log.Log($"online: report {r.key} was delivered but could not be removed from the outbox ({e.Message})");
            }
        }
    }

    public void Refused(QueuedReport r, string reason)
    {
        lock (gate) Park(FileOf(r), reason);
    }

    private string FileOf(QueuedReport r) => r.file ?? Directory.GetFiles(dir, "*-" + r.key + ".json").FirstOrDefault() ?? Path.Combine(dir, r.key + ".json");

    private void Park(string file, string reason)
    {
        var refused = Path.Combine(dir, "refused");
        try
        {
            Directory.CreateDirectory(refused);
            File.Move(file, Path.Combine(refused, Path.GetFileName(file)), overwrite: true);
            log.Log($"online: report {Path.GetFileNameWithoutExtension(file)} not sent: {reason}; kept in {refused}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is, so nothing of it is lost; the next start tries it again.
            log.Log($"online: report {Path.GetFileNameWithoutExtension(file)} not sent: {reason}; it could not be moved to {refused} ({e.Message})");
        }
    }
}
