/*
 * Plays the game's side of the HTTP API for tests: it registers players, takes tickets, submits
 * runs and reads boards. Every call except Register and SignIn goes through Send, which adds the
 * bearer token when there is one. Methods that return a raw response leave its status to the test,
 * while those that return parsed values pass it through Json, which fails the test on an error
 * status. The usual path is Join, then Rank, which takes a ticket if none is given, submits a fake
 * run and polls until the verdict is in.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;

namespace Twinlink.Server.Tests.Support;

/// <summary>What the game says to the server, written out plainly for the tests.</summary>
public sealed class ApiClient
{
    public readonly HttpClient http;

    public ApiClient(HttpClient http) { this.http = http; }

    public sealed record Player(string id, string secret, string token);

    public sealed record Ticket(string id, long seed);

    /// <summary>
    /// 16 random bytes become 32 lowercase hex digits.
    /// </summary>
    public static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
    /// <summary>
    /// 32 bytes make 44 Base64 characters, the last a '='; without it 43 remain, and '-' and '_'
    /// stand in for '+' and '/'.
    /// </summary>
    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public Task<HttpResponseMessage> Register(string id, string secret, string name) =>
        http.PostAsJsonAsync("/v1/players", new { id, secret, name });

    public Task<HttpResponseMessage> SignIn(string id, string secret) => http.PostAsJsonAsync("/v1/sessions", new { id, secret });

    /// <summary>Registers and signs in a new player.</summary>
    public async Task<Player> Join(string name)
    {
        var (id, secret) = (NewId(), NewSecret());
        var reg = await Register(id, secret, name);
        Assert.Equal(HttpStatusCode.Created, reg.StatusCode);
        var token = (await Json(await SignIn(id, secret))).GetProperty("token").GetString()!;
        return new Player(id, secret, token);
    }

    public Task<HttpResponseMessage> Submit(string? token, string board, long score, byte[] run) =>
        Send(HttpMethod.Post, "/v1/runs", token, JsonContent.Create(new { board, score, run = Convert.ToBase64String(run) }));

    public async Task<List<Ticket>> Tickets(string token, string board, int count = 1)
    {
        var doc = await Json(await Send(HttpMethod.Post, "/v1/tickets", token, JsonContent.Create(new { board, count })));
        return doc.GetProperty("tickets").EnumerateArray().Select(t => new Ticket(t.GetProperty("id").GetString()!, t.GetProperty("seed").GetInt64())).ToList();
    }

    /// <summary>Sends a fake run on a fresh ticket and waits for its verdict: "verified" or "refused: reason".</summary>
    public async Task<string> Rank(Player p, string board, long score, Ticket? ticket = null)
    {
        // Pass a ticket to choose which one the run is played on, for example to use one twice;
        // the fake run carries its id and seed.
        ticket ??= (await Tickets(p.token, board))[0];
        return await Outcome(await Submit(p.token, board, score, FakeVerifier.Run(board, score, ticket)));
    }

    /// <summary>Waits for a submission's verdict: "verified" or "refused: reason".</summary>
    public async Task<string> Outcome(HttpResponseMessage submitted)
    {
        // A submission turned away with an error status fails the test here; "refused" is only for
        // one that was accepted and then judged.
        var id = (await Json(submitted)).GetProperty("submissionId").GetString()!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var s = await Json(await Get($"/v1/submissions/{id}"));
            var status = s.GetProperty("status").GetString()!;
            if (status == "verified") return status;
            if (status == "refused") return "refused: " + s.GetProperty("reason").GetString();
            // Any other status counts as still pending. The limit is real time, not the server's
            // ManualTime, and it is checked after the status, so a verdict read late still counts.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"submission {id} still {status}");
            await Task.Delay(20);
        }
    }

    public Task<HttpResponseMessage> Get(string path, string? token = null) => Send(HttpMethod.Get, path, token, null);

    public async Task<HttpResponseMessage> Send(HttpMethod method, string path, string? token, HttpContent? content)
    {
        var req = new HttpRequestMessage(method, path) { Content = content };
        // Null sends no Authorization header at all, which is how a test makes an anonymous
        // request.
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await http.SendAsync(req);
    }

    /// <summary>The board's rows as (name, score, rank).</summary>
    public async Task<List<(string name, long score, long rank)>> Top(string board, string period, int n = 10)
    {
        var doc = await Json(await Get($"/v1/boards/{board}/{period}?n={n}"));
        return doc.GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("score").GetInt64(), e.GetProperty("rank").GetInt64())).ToList();
    }

    public static async Task<JsonElement> Json(HttpResponseMessage r)
    {
        // The body is read before the assertion so that a failure shows the server's own error
        // text.
        var text = await r.Content.ReadAsStringAsync();
        Assert.True(r.IsSuccessStatusCode, $"{(int)r.StatusCode}: {text}");
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>
    /// Does not check the status, since it is meant for failed responses; a JSON object without
    /// "error" makes GetProperty throw.
    /// </summary>
    public static async Task<string> Error(HttpResponseMessage r) =>
        JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString()!;
}
