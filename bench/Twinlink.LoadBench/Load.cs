/*
 * Measures throughput and latency of servers under many simulated players and checks the books
 * afterwards. Run deals the recorded files out among the clients, stores a ticket for each in the
 * database, then starts one task per client that submits and reads over HTTP. Drain polls the
 * database until the verifiers are done, and only then do Count and BestMatches compare what was
 * accepted with what was stored. The counts cover whole tables, so the database must start without
 * runs or submissions for the figures to add up.
 */
using System.Collections.Concurrent;
using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;
using Twinlink.Game.Runs;

namespace Twinlink.LoadBench;

/// <summary>Simulated players against one or more servers sharing a database: each signs in, then
/// submits genuine runs (each file once, on a ticket of its own) as fast as the answers come, and
/// reads boards; a submission the server could not take (a server or the database away) is sent
/// again until it is. Then it waits for the queue to drain and checks that every run taken was
/// verified once and the board holds each player's best.</summary>
public static class Load
{
    /// <summary>
    /// One simulated player, tied to one server for its submissions and reads. Its own task fills
    /// the accepted scores, and BestMatches reads them after all the tasks have ended.
    /// </summary>
    private sealed class Client
    {
        public required string id;
        public required string token;
        public required string url;
        public readonly List<long> accepted = new();
    }

    /// <param name="db">The servers' database: a postgres:// URL, or the SQLite file of a data dir.</param>
    public static async Task<string> Run(string runsDir, int clients, string db, string[] urls)
    {
        // Ordinal order deals the files out the same way on any machine, whatever its culture.
        var files = Directory.GetFiles(runsDir, "*.twrun").Order(StringComparer.Ordinal).ToList();
        // A client has one request open at a time, so this limit leaves room to spare and requests
        // do not queue inside the bench, which would inflate the latencies.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 4 * clients }) { Timeout = TimeSpan.FromSeconds(120) };
        // Clients are spread over the servers in turn: with 5 clients and 2 servers, the first
        // gets clients 0, 2 and 4.
        var players = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Join(http, urls[i % urls.Length], i)));

        // Each run is put on a ticket of its player's for the seed it was recorded on, as if the
        // server had issued it (the runs are recorded ahead, so that recording costs the servers nothing).
        var work = players.ToDictionary(p => p.id, _ => new Queue<(byte[] file, long score)>());
        var tickets = new List<(string id, string player, long seed)>();
        for (var i = 0; i < files.Count; i++)
        {
            // Files go round the players in turn: 10 files for 4 players give the first two 3 each
            // and the others 2.
            var p = players[i % players.Length];
            var data = RunReader.Read(File.OpenRead(files[i]));
            var ticket = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            tickets.Add((ticket, p.id, data.header.seed));
            using var ms = new MemoryStream();
            RunWriter.Write(ms, data.With(data.header with { ticket = ticket }));
            // The score claimed is the best stored in the run's end record, so a file without an
            // end record stops the bench here.
            work[p.id].Enqueue((ms.ToArray(), data.end!.Value.best));
        }
        // The tickets must be committed before the first submission, and this happens before the
        // clock starts, so it costs the figures nothing. The ids are hex made by this class and
        // the seed is a number, so the values fit into the SQL text as they are.
        await Exec(db, tickets.Select(t => $"INSERT INTO tickets (id, player_id, board, seed, issued_at) VALUES ('{t.id}', '{t.player}', 'normal', {t.seed}, 0);"));

        // Shared by all the client tasks, hence the concurrent bags here and the interlocked
        // counters below.
        var submitMs = new ConcurrentBag<double>();
        var readMs = new ConcurrentBag<double>();
        // retried counts attempts, not runs: one run sent four times before it is taken adds 3.
        long retried = 0, refused = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(players.Select(async p =>
        {
            var reads = 0;
            var mine = work[p.id];
            // Runs until the queue is empty. A run not taken goes back in, so a client keeps going
            // for as long as its server stays away.
            while (mine.TryDequeue(out var run))
            {
                // Restarted for each attempt, so a latency covers only the attempt that was taken,
                // without the failed ones or the pauses between them.
                var t = Stopwatch.StartNew();
                HttpStatusCode status;
                try
                {
                    var r = await Send(http, HttpMethod.Post, p.url + "/v1/runs", p.token,
                        JsonContent.Create(new { board = "normal", score = run.score, run = Convert.ToBase64String(run.file) }));
                    status = r.StatusCode;
                }
                catch (HttpRequestException)
                {
                    // A connection that fails is treated as a 503, so it takes the same path as a
                    // server that answers but cannot take the run.
                    status = HttpStatusCode.ServiceUnavailable;
                }
                if (status is HttpStatusCode.Accepted or HttpStatusCode.OK)
                {
                    submitMs.Add(t.Elapsed.TotalMilliseconds);
                    lock (p.accepted) p.accepted.Add(run.score);
                }
                else if (status == HttpStatusCode.UnprocessableEntity) Interlocked.Increment(ref refused);
                else
                {
                    // Not taken (a server or the database away, or busy): sent again a moment later, as the game's outbox does.
                    Interlocked.Increment(ref retried);
                    // Goes to the back of the queue, so the player's other runs are tried first.
                    mine.Enqueue(run);
                    await Task.Delay(500);
                }
                // Reads the board on turns 1, 5, 9 and so on of this loop; a turn that ended in a
                // retry counts too.
                if (reads++ % 4 == 0)
                {
                    var rt = Stopwatch.StartNew();
                    try
                    {
                        var answer = await Send(http, HttpMethod.Get, p.url + $"/v1/boards/normal/all/around/{p.id}?n=5", p.token, null);
                        await answer.Content.ReadAsByteArrayAsync();
                        // A 404 is timed as well, since a player may have no verified run on the
                        // board yet. Other failures are left out of the latencies.
                        if (answer.IsSuccessStatusCode || answer.StatusCode == HttpStatusCode.NotFound) readMs.Add(rt.Elapsed.TotalMilliseconds);
                    }
                    catch (HttpRequestException) { }
                }
            }
        }));
        var submitted = clock.Elapsed.TotalSeconds;
        // The clock runs on through the drain, so verifiedPerSecond is measured from the first
        // submission to the last verdict.
        var (waiting, outcomes) = await Drain(db, TimeSpan.FromMinutes(30));
        var seconds = clock.Elapsed.TotalSeconds;
        var verified = outcomes.GetValueOrDefault("verified");
        var ranked = await Count(db, "SELECT COUNT(*) FROM runs;");
        var takenAgain = await Count(db, "SELECT COUNT(*) FROM submissions WHERE attempts > 1;");
        var best = await Count(db, "SELECT COUNT(*) FROM best WHERE board = 'normal' AND period = 'all';");
        // Asks the first server about every player, including those who signed in elsewhere, so
        // the servers must accept each other's tokens.
        var bestRight = await BestMatches(http, urls[0], players);
        return JsonSerializer.Serialize(new
        {
            servers = urls.Length,
            clients,
            runs = files.Count,
            accepted = submitMs.Count,
            verified,
            refusedAtOnce = refused,
            refusedByReplay = outcomes.GetValueOrDefault("refused"),
            lost = submitMs.Count - verified - outcomes.GetValueOrDefault("refused") - waiting,
            doubled = verified - ranked,
            stillWaiting = waiting,
            takenAgain,
            retried,
            boardEntries = best,
            bestsRight = bestRight,
            submitSeconds = Math.Round(submitted, 1),
            seconds = Math.Round(seconds, 1),
            verifiedPerSecond = Math.Round(verified / seconds, 1),
            submitP50 = Percentile(submitMs, 0.50),
            submitP99 = Percentile(submitMs, 0.99),
            readP50 = Percentile(readMs, 0.50),
            readP99 = Percentile(readMs, 0.99),
        });
    }

    /// <summary>
    /// Returns once nothing is queued or being checked, or when the limit is passed; in that case
    /// waiting is above 0 and is reported instead of thrown. A database that is away during the
    /// count is asked again after half a second, so a restart does not end the bench.
    /// </summary>
    private static async Task<(long waiting, Dictionary<string, long> outcomes)> Drain(string db, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            long waiting;
            try { waiting = await Count(db, "SELECT COUNT(*) FROM submissions WHERE status IN ('queued', 'checking');"); }
            catch (DbException) { await Task.Delay(500); continue; }
            if (waiting == 0 || clock.Elapsed > limit)
            {
                var outcomes = new Dictionary<string, long>();
                foreach (var s in new[] { "verified", "refused" }) outcomes[s] = await Count(db, $"SELECT COUNT(*) FROM submissions WHERE status = '{s}';");
                return (waiting, outcomes);
            }
            await Task.Delay(50);
        }
    }

    /// <summary>Every player with a run taken is on the board with the best of them.</summary>
    private static async Task<bool> BestMatches(HttpClient http, string url, Client[] players)
    {
        // Players with nothing accepted are skipped, as Max would throw on an empty list. The
        // maximum is over the scores claimed when submitting, so a best run that replay refused or
        // has not reached yet makes the answer false.
        foreach (var p in players.Where(p => p.accepted.Count > 0))
        {
            var r = await Send(http, HttpMethod.Get, $"{url}/v1/boards/normal/all/me", p.token, null);
            using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
            if (!doc.RootElement.TryGetProperty("you", out var you) || you.ValueKind != JsonValueKind.Object || you.GetProperty("score").GetInt64() != p.accepted.Max()) return false;
        }
        return true;
    }

    private static DbConnection Connect(string db) => db.StartsWith("postgres", StringComparison.Ordinal)
        ? new NpgsqlConnection(Twinlink.Server.Storage.PostgresUrl.ToConnectionString(db))
        : new SqliteConnection($"Data Source={db}");

    /// <summary>
    /// Runs the statements in one transaction: if one throws, disposing the transaction rolls back
    /// them all. It also spares a commit per ticket.
    /// </summary>
    private static async Task Exec(string db, IEnumerable<string> statements)
    {
        await using var conn = Connect(db);
        await conn.OpenAsync();
        await using var tx = await conn.BeginTransactionAsync();
        foreach (var sql in statements)
        {
            await using var cmd = conn.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = sql;
            await cmd.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
    }

    /// <summary>
    /// Opens a connection for each call, so Drain can simply call again after the database has been
    /// away.
    /// </summary>
    private static async Task<long> Count(string db, string sql)
    {
        await using var conn = Connect(db);
        await conn.OpenAsync();
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Drops the secret, because the token is all a client needs from here on.
    /// </summary>
    private static async Task<Client> Join(HttpClient http, string url, int i)
    {
        var (id, _, token) = await SignUp(http, url, $"load{i}");
        return new Client { id = id, token = token, url = url };
    }

    /// <summary>A new player registered and signed in: their id, secret and token.</summary>
    public static async Task<(string id, string secret, string token)> SignUp(HttpClient http, string url, string name)
    {
        var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        // 32 random bytes make 44 Base64 characters ending in one "="; without it and with the URL
        // alphabet, 43 remain.
        var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        (await http.PostAsJsonAsync(url + "/v1/players", new { id, secret, name })).EnsureSuccessStatusCode();
        // Registration has to come first: the session is opened with the id and secret it has just
        // stored.
        var r = await http.PostAsJsonAsync(url + "/v1/sessions", new { id, secret });
        r.EnsureSuccessStatusCode();
        using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
        return (id, secret, doc.RootElement.GetProperty("token").GetString()!);
    }

    private static Task<HttpResponseMessage> Send(HttpClient http, HttpMethod method, string url, string token, HttpContent? content)
    {
        // Built anew for each call, because HttpClient refuses to send the same request message
        // twice.
        var req = new HttpRequestMessage(method, url) { Content = content };
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return http.SendAsync(req);
    }

    /// <summary>
    /// Takes the value at index q times the count, rounded down: 200 samples at 0.99 give index
    /// 198. The cap keeps q = 1 inside the array. An empty bag gives 0, which then means no samples
    /// and not a fast answer.
    /// </summary>
    private static double Percentile(ConcurrentBag<double> bag, double q)
    {
        var sorted = bag.Order().ToArray();
        return sorted.Length == 0 ? 0 : Math.Round(sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))], 1);
    }
}
