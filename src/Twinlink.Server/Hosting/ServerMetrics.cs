using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Twinlink.Server.Hosting;

/// <summary>The server's counters, served at /metrics in Prometheus text format. Counts are this
/// process's since it started; the queue depth is the database's, shared by all processes.</summary>
public sealed class ServerMetrics
{
    private readonly ConcurrentDictionary<(string name, string result), long> counts = new();
    private readonly ConcurrentDictionary<string, long> replayMicros = new();

    private static readonly (string name, string label, string help)[] Counters =
    {
        ("twinlink_submissions_total", "result", "Runs submitted, by what became of the request"),
        ("twinlink_verifications_total", "result", "Runs verified by this process's workers, by result"),
        ("twinlink_refused_requests_total", "status", "Requests refused, by status code"),
    };

    public void Count(string name, string result) => counts.AddOrUpdate((name, result), 1, (_, n) => n + 1);

    public void Submission(string result) => Count("twinlink_submissions_total", result);

    public void Verification(string result, TimeSpan replay)
    {
        Count("twinlink_verifications_total", result);
        replayMicros.AddOrUpdate(result, (long)replay.TotalMicroseconds, (_, n) => n + (long)replay.TotalMicroseconds);
    }

    public string Render(long? queueDepth)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        foreach (var (name, label, help) in Counters)
        {
            text.Append(c, $"# HELP {name} {help}\n# TYPE {name} counter\n");
            foreach (var ((n, result), value) in counts.Where(kv => kv.Key.name == name).OrderBy(kv => kv.Key.result, StringComparer.Ordinal))
                text.Append(c, $"{n}{{{label}=\"{result}\"}} {value}\n");
        }
        text.Append("# HELP twinlink_replay_seconds_total Time spent replaying runs, by result\n# TYPE twinlink_replay_seconds_total counter\n");
        foreach (var (result, micros) in replayMicros.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            text.Append(c, $"twinlink_replay_seconds_total{{result=\"{result}\"}} {micros / 1e6:0.######}\n");
        if (queueDepth is { } depth)
            text.Append(c, $"# HELP twinlink_queue_depth Submissions waiting or being checked\n# TYPE twinlink_queue_depth gauge\ntwinlink_queue_depth {depth}\n");
        return text.ToString();
    }
}
