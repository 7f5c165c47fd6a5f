/*
 * Times a running server under heavy and dishonest use through its HTTP API and returns the
 * figures as one JSON string. Run signs up three players, records their runs and writes tickets
 * straight into SQLite, so the file given must be the one that server uses. Submit and Until then
 * send a run and poll for its verdict, while Post alone serves where just the status code is
 * wanted. The steps run one after another, so a later timing is not mixed with an earlier step's
 * load.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Twinlink.Game.Runs;

namespace Twinlink.LoadBench;

/// <summary>The attacks against one server process (on SQLite, one verifier worker, the
/// worst case for a jam), each timed: a jam of long idle runs against one honest run, a very long
/// honest run, a stolen and re-deflated run, a seed of the player's choosing, a refused file sent
/// again, and what a sign-in costs.</summary>
public static class Attacks
{
    /// <summary>
    /// jamRuns must be at least 1: the first jam run is waited for by index, and the replay figures
    /// are taken from a list that may not be empty.
    /// </summary>
    public static async Task<string> Run(string url, string sqliteFile, string scratch, int jamRuns, int jamFrames, int longFrames)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(10) };
        var jammer = await Join(http, url, "jammer");
        var honest = await Join(http, url, "honest");
        var thief = await Join(http, url, "thief");

        // Runs recorded ahead and put on tickets of their players, as the server would have issued them.
        var clock = Stopwatch.StartNew();
        // Seeds count up from 500, so they stay apart from the 900 to 903 used below as long as
        // jamRuns is 400 or less.
        var jam = Enumerable.Range(0, jamRuns).Select(i => RunMaker.Record(scratch, 500 + i, jamFrames, demo: false)).ToList();
        var genuine = RunMaker.Record(scratch, 900, 900, demo: true);
        var longRun = RunMaker.Record(scratch, 901, longFrames, demo: false);
        // Read before the tickets are written, so it covers recording alone.
        var recordSeconds = clock.Elapsed.TotalSeconds;
        var jamFiles = new List<byte[]>();
        foreach (var (file, _) in jam) jamFiles.Add(OnTicket(sqliteFile, jammer.id, file));
        var honestFile = OnTicket(sqliteFile, honest.id, genuine.file);
        var longFile = OnTicket(sqliteFile, honest.id, longRun.file);

        // The jam: every long run sent at once, then one honest run; how long the honest one waits.
        var jamIds = new List<string>();
        foreach (var (f, (_, best)) in jamFiles.Zip(jam)) jamIds.Add(await Submit(http, url, jammer, f, best));
        // The honest run must arrive while the verifier is already busy, so this waits for the
        // first jam run to start. jamFrames has to be large enough for a poll every 20 ms to catch
        // that run in "checking", or the wait does not end.
        await Until(http, url, jamIds[0], "checking");
        // Started before the upload, so the wait takes in the request, the time in the queue and
        // the replay, to within about one poll.
        var honestClock = Stopwatch.StartNew();
        var honestId = await Submit(http, url, honest, honestFile, genuine.best);
        var honestVerdict = await Until(http, url, honestId, "verified", "refused");
        var honestWait = honestClock.Elapsed.TotalSeconds;
        var jamVerdicts = new List<string>();
        // Waiting for every verdict first means the replay times read next have been through the
        // verifier.
        foreach (var id in jamIds) jamVerdicts.Add(await Until(http, url, id, "verified", "refused"));
        var jamSeconds = ReplaySeconds(sqliteFile, jamIds);

        // A 5.5-hour-long run of honest (if idle) play: verified in the background on its budget.
        var longClock = Stopwatch.StartNew();
        var longId = await Submit(http, url, honest, longFile, longRun.best);
        var longVerdict = await Until(http, url, longId, "verified", "refused");
        var longSeconds = longClock.Elapsed.TotalSeconds;

        // Theft: the honest run taken, deflated again and sent first by another player.
        var stolen = Redeflate(OnTicket(sqliteFile, honest.id, RunMaker.Record(scratch, 902, 900, demo: true).file));
        // The file's ticket belongs to the honest player but the bearer token is the thief's. The
        // honest player has not submitted this run, so the server has no earlier copy to compare
        // it with.
        var stolenStatus = (int)(await Post(http, url, thief, stolen, 0)).StatusCode;
        // A seed of the player's choosing: a run on no ticket of theirs.
        var ownSeed = (int)(await Post(http, url, honest, RunMaker.Record(scratch, 903, 900, demo: true).file, 0)).StatusCode;

        // Sign-ins: what the server spends on each.
        var secret = honest.secret;
        // The 200 sign-ins go one at a time, so each figure is a single request's round trip. Once
        // sorted, index 100 is the upper of the two middle values.
        var signIns = new List<double>();
        for (var i = 0; i < 200; i++)
        {
            var t = Stopwatch.StartNew();
            (await http.PostAsJsonAsync(url + "/v1/sessions", new { honest.id, secret })).EnsureSuccessStatusCode();
            signIns.Add(t.Elapsed.TotalMilliseconds);
        }
        signIns.Sort();
        return JsonSerializer.Serialize(new
        {
            recordSeconds = Math.Round(recordSeconds, 1),
            jamRuns,
            jamFrames,
            jamVerdicts = jamVerdicts.GroupBy(v => v).ToDictionary(g => g.Key, g => g.Count()),
            jamReplaySecondsEach = jamSeconds,
            honestVerdict,
            honestWaitSeconds = Math.Round(honestWait, 2),
            longFrames,
            longVerdict,
            longSeconds = Math.Round(longSeconds, 1),
            stolenStatus,
            ownSeedStatus = ownSeed,
            signInMs = new { min = Math.Round(signIns[0], 2), median = Math.Round(signIns[100], 2), max = Math.Round(signIns[^1], 2) },
        });
    }

    /// <summary>
    /// The secret is kept beside the token because the sign-in timing has to present it again.
    /// </summary>
    private sealed record Player(string id, string secret, string token);

    private static async Task<Player> Join(HttpClient http, string url, string name)
    {
        var (id, secret, token) = await Load.SignUp(http, url, name);
        return new Player(id, secret, token);
    }

    /// <summary>
    /// Inserts a ticket row with the player's id and the seed from the run's header, then writes
    /// the run again with that ticket id in its header. Row and file must agree on both ticket and
    /// seed. Each call draws 16 random bytes, 32 hex digits, so ids do not collide between runs.
    /// </summary>
    private static byte[] OnTicket(string sqliteFile, string player, byte[] file)
    {
        var data = RunReader.Read(new MemoryStream(file));
        var ticket = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        using (var conn = new SqliteConnection($"Data Source={sqliteFile}"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "INSERT INTO tickets (id, player_id, board, seed, issued_at) VALUES ($t, $p, 'normal', $s, 0);";
            cmd.Parameters.AddWithValue("$t", ticket);
            cmd.Parameters.AddWithValue("$p", player);
            cmd.Parameters.AddWithValue("$s", data.header.seed);
            cmd.ExecuteNonQuery();
        }
        using var ms = new MemoryStream();
        RunWriter.Write(ms, data.With(data.header with { ticket = ticket }));
        return ms.ToArray();
    }

    /// <summary>
    /// Decodes the run and encodes it again at another compression setting: the play and the ticket
    /// stay the same while the file is packed anew.
    /// </summary>
    private static byte[] Redeflate(byte[] file)
    {
        using var ms = new MemoryStream();
        RunWriter.Write(ms, RunReader.Read(new MemoryStream(file)), System.IO.Compression.CompressionLevel.Fastest);
        return ms.ToArray();
    }

    /// <summary>
    /// Leaves the status unchecked, so a refusal comes back as a plain response and the caller
    /// decides what it means.
    /// </summary>
    private static Task<HttpResponseMessage> Post(HttpClient http, string url, Player p, byte[] file, long score)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, url + "/v1/runs")
        {
            Content = JsonContent.Create(new { board = "normal", score, run = Convert.ToBase64String(file) }),
        };
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.token);
        return http.SendAsync(req);
    }

    /// <summary>
    /// Accepts 202 and nothing else, because the id needed for polling is read from that answer.
    /// Any other status ends the bench with the server's text in the exception.
    /// </summary>
    private static async Task<string> Submit(HttpClient http, string url, Player p, byte[] file, long score)
    {
        var r = await Post(http, url, p, file, score);
        var text = await r.Content.ReadAsStringAsync();
        if (r.StatusCode != HttpStatusCode.Accepted) throw new InvalidOperationException($"not taken: {(int)r.StatusCode} {text}");
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.GetProperty("submissionId").GetString()!;
    }

    /// <summary>
    /// Polls until the status is one of those asked for, with no time limit. A state not listed is
    /// waited through, so a caller after a verdict names both "verified" and "refused". A refusal
    /// comes back with its reason, as "refused: " and the text.
    /// </summary>
    private static async Task<string> Until(HttpClient http, string url, string id, params string[] statuses)
    {
        while (true)
        {
            using var doc = JsonDocument.Parse(await http.GetStringAsync($"{url}/v1/submissions/{id}"));
            var status = doc.RootElement.GetProperty("status").GetString()!;
            if (statuses.Contains(status)) return status == "refused" ? "refused: " + doc.RootElement.GetProperty("reason").GetString() : status;
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// Reads the server's own replay time for each submission, which leaves out queueing and HTTP.
    /// The values are milliseconds, turned into seconds after sorting: 1500 becomes 1.5, and with
    /// four values the median is the third.
    /// </summary>
    private static object ReplaySeconds(string sqliteFile, List<string> ids)
    {
        using var conn = new SqliteConnection($"Data Source={sqliteFile}");
        conn.Open();
        var ms = new List<long>();
        foreach (var id in ids)
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT replay_ms FROM submissions WHERE id = $id;";
            cmd.Parameters.AddWithValue("$id", id);
            ms.Add(Convert.ToInt64(cmd.ExecuteScalar()));
        }
        ms.Sort();
        return new { min = ms[0] / 1000.0, median = ms[ms.Count / 2] / 1000.0, max = ms[^1] / 1000.0 };
    }
}
