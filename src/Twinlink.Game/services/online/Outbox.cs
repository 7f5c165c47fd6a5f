using System.Security.Cryptography;
using System.Text.Json;
using Twinlink.Engine;

namespace Twinlink.Game.Services.Online;

/// <summary>One report waiting for the server: the board, the score and the run file it came from.</summary>
public sealed record QueuedReport(string board, long score, byte[] run)
{
    public string key => Convert.ToHexString(SHA256.HashData(run)).ToLowerInvariant();
}

/// <summary>Reports not yet delivered, one file each in outbox/ in the data dir, so none is lost
/// when the server is down or the game stops. A report leaves only once the server has it (or
/// refused it for good, when it is kept in outbox/refused/ with the reason).</summary>
public sealed class Outbox
{
    private readonly string dir;
    private readonly ILog log;
    private readonly object gate = new();

    public Outbox(string dataDir, ILog log)
    {
        dir = Path.Combine(dataDir, "outbox");
        this.log = log;
    }

    public void Add(QueuedReport r)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(RunReport.Of(r), OnlineJson.Default.RunReport);
        lock (gate) AtomicFile.Write(Path.Combine(dir, r.key + ".json"), bytes);
    }

    public List<QueuedReport> All()
    {
        var list = new List<QueuedReport>();
        lock (gate)
        {
            if (!Directory.Exists(dir)) return list;
            foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
                    var root = doc.RootElement;
                    list.Add(new QueuedReport(root.GetProperty("board").GetString()!, root.GetProperty("score").GetInt64(),
                        Convert.FromBase64String(root.GetProperty("run").GetString()!)));
                }
                catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IOException)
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
            lock (gate) return Directory.Exists(dir) ? Directory.GetFiles(dir, "*.json").Length : 0;
        }
    }

    public void Delivered(QueuedReport r)
    {
        lock (gate) File.Delete(Path.Combine(dir, r.key + ".json"));
    }

    public void Refused(QueuedReport r, string reason)
    {
        lock (gate) Park(Path.Combine(dir, r.key + ".json"), reason);
    }

    private void Park(string file, string reason)
    {
        var refused = Path.Combine(dir, "refused");
        Directory.CreateDirectory(refused);
        try { File.Move(file, Path.Combine(refused, Path.GetFileName(file)), overwrite: true); }
        catch (IOException) { }
        log.Log($"online: report {Path.GetFileNameWithoutExtension(file)} not sent: {reason}; kept in {refused}");
    }
}
