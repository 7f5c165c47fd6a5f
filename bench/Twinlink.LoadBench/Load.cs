using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;

namespace Twinlink.LoadBench;

/// <summary>Simulated players against one or more servers sharing a database: each signs in, then
/// submits genuine runs (each file once) and reads boards, as fast as the answers come. At the end
/// the whole board is read back and checked against what the servers accepted.</summary>
public static class Load
{
    private sealed record Accepted(string runId, long score);

    private sealed class Client
    {
        public required string id;
        public required string token;
        public required string url;
        public readonly List<Accepted> accepted = new();
    }

    public static async Task<string> Run(string runsDir, TimeSpan length, int clients, string[] urls)
    {
        var runs = new ConcurrentQueue<(byte[] file, long score)>(Directory.GetFiles(runsDir, "*.twrun").Order(StringComparer.Ordinal)
            .Select(f => (File.ReadAllBytes(f), long.Parse(Path.GetFileNameWithoutExtension(f).Split('-')[1], CultureInfo.InvariantCulture))));
        var runsAtStart = runs.Count;
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 4 * clients }) { Timeout = TimeSpan.FromSeconds(120) };

        var players = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Join(http, urls[i % urls.Length], i)));
        var before = await Health(http, urls);

        var submitMs = new ConcurrentBag<double>();
        var readMs = new ConcurrentBag<double>();
        long busy = 0, refused = 0, errors = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(players.Select(async p =>
        {
            var reads = 0;
            while (clock.Elapsed < length)
            {
                if (reads >= 3 && runs.TryDequeue(out var run))
                {
                    reads = 0;
                    var t = Stopwatch.StartNew();
                    var r = await Send(http, HttpMethod.Post, p.url + "/v1/runs", p.token,
                        JsonContent.Create(new { board = "normal", score = run.score, run = Convert.ToBase64String(run.file) }));
                    var text = await r.Content.ReadAsStringAsync();
                    if (r.StatusCode == HttpStatusCode.Created)
                    {
                        submitMs.Add(t.Elapsed.TotalMilliseconds);
                        using var doc = JsonDocument.Parse(text);
                        p.accepted.Add(new Accepted(doc.RootElement.GetProperty("runId").GetString()!, run.score));
                    }
                    else if (r.StatusCode == HttpStatusCode.ServiceUnavailable)
                    {
                        // The replay queue was full: the run goes back for another client, and this one waits as told.
                        Interlocked.Increment(ref busy);
                        runs.Enqueue(run);
                        await Task.Delay(TimeSpan.FromSeconds(1));
                    }
                    else if (r.StatusCode == HttpStatusCode.UnprocessableEntity) Interlocked.Increment(ref refused);
                    else Interlocked.Increment(ref errors);
                    continue;
                }
                var path = (reads % 3) switch
                {
                    0 => "/v1/boards/normal/all?n=10",
                    1 => "/v1/boards/normal/week?n=10",
                    _ => $"/v1/boards/normal/all/around/{p.id}?n=5",
                };
                var rt = Stopwatch.StartNew();
                var answer = await Send(http, HttpMethod.Get, p.url + path, p.token, null);
                await answer.Content.ReadAsByteArrayAsync();
                if (answer.IsSuccessStatusCode || answer.StatusCode == HttpStatusCode.NotFound) readMs.Add(rt.Elapsed.TotalMilliseconds);
                else Interlocked.Increment(ref errors);
                reads++;
            }
        }));
        var seconds = clock.Elapsed.TotalSeconds;
        var after = await Health(http, urls);
        var (boardOk, entries, why) = await CheckBoard(http, urls[0], players);

        var replays = after.replays - before.replays;
        var replaySeconds = after.seconds - before.seconds;
        var c = CultureInfo.InvariantCulture;
        return JsonSerializer.Serialize(new
        {
            servers = urls.Length,
            clients,
            seconds = Math.Round(seconds, 1),
            runsLeft = runs.Count,
            runsAtStart,
            accepted = submitMs.Count,
            busy,
            refused,
            errors,
            submitsPerSecond = Math.Round(submitMs.Count / seconds, 1),
            readsPerSecond = Math.Round(readMs.Count / seconds, 1),
            submitP50 = Percentile(submitMs, 0.50),
            submitP99 = Percentile(submitMs, 0.99),
            readP50 = Percentile(readMs, 0.50),
            readP99 = Percentile(readMs, 0.99),
            replays,
            replaysPerCoreSecond = replaySeconds > 0 ? Math.Round(replays / replaySeconds, 1) : 0,
            boardOk,
            boardEntries = entries,
            boardProblem = why,
        });
    }

    private static async Task<Client> Join(HttpClient http, string url, int i)
    {
        var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        (await http.PostAsJsonAsync(url + "/v1/players", new { id, secret, name = $"load{i}" })).EnsureSuccessStatusCode();
        var r = await http.PostAsJsonAsync(url + "/v1/sessions", new { id, secret });
        r.EnsureSuccessStatusCode();
        using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
        return new Client { id = id, token = doc.RootElement.GetProperty("token").GetString()!, url = url };
    }

    private static Task<HttpResponseMessage> Send(HttpClient http, HttpMethod method, string url, string token, HttpContent? content)
    {
        var req = new HttpRequestMessage(method, url) { Content = content };
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return http.SendAsync(req);
    }

    private static async Task<(long replays, double seconds)> Health(HttpClient http, string[] urls)
    {
        long replays = 0;
        double seconds = 0;
        foreach (var url in urls)
        {
            using var doc = JsonDocument.Parse(await http.GetStringAsync(url + "/v1/health"));
            replays += doc.RootElement.GetProperty("replays").GetInt64();
            seconds += doc.RootElement.GetProperty("replaySeconds").GetDouble();
        }
        return (replays, seconds);
    }

    /// <summary>Every player with an accepted run is on the board once, with their best accepted
    /// run, and the ranks run 1, 2, 3... down non-increasing scores.</summary>
    private static async Task<(bool ok, int entries, string? why)> CheckBoard(HttpClient http, string url, Client[] players)
    {
        var rows = new List<(long rank, string player, long score, string runId)>();
        while (true)
        {
            using var doc = JsonDocument.Parse(await http.GetStringAsync($"{url}/v1/boards/normal/all?n=100&from={rows.Count}"));
            var page = doc.RootElement.GetProperty("entries").EnumerateArray().Select(e => (e.GetProperty("rank").GetInt64(),
                e.GetProperty("playerId").GetString()!, e.GetProperty("score").GetInt64(), e.GetProperty("runId").GetString()!)).ToList();
            rows.AddRange(page);
            if (page.Count < 100) break;
        }
        var expected = players.Where(p => p.accepted.Count > 0).ToDictionary(p => p.id, p =>
        {
            var best = p.accepted.Max(a => a.score);
            return p.accepted.First(a => a.score == best);
        });
        if (rows.Select(r => r.player).Distinct().Count() != rows.Count) return (false, rows.Count, "a player is on the board twice");
        if (rows.Count != expected.Count) return (false, rows.Count, $"{rows.Count} rows for {expected.Count} players with accepted runs");
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].rank != i + 1) return (false, rows.Count, $"rank {rows[i].rank} in place {i + 1}");
            if (i > 0 && rows[i].score > rows[i - 1].score) return (false, rows.Count, $"score rises at rank {i + 1}");
            if (!expected.TryGetValue(rows[i].player, out var e) || e.score != rows[i].score || e.runId != rows[i].runId)
                return (false, rows.Count, $"rank {i + 1} is not that player's best accepted run");
        }
        return (true, rows.Count, null);
    }

    private static double Percentile(ConcurrentBag<double> bag, double q)
    {
        var sorted = bag.Order().ToArray();
        return sorted.Length == 0 ? 0 : Math.Round(sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))], 1);
    }
}
