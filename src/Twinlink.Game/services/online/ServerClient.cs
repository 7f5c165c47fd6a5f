using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Twinlink.Game.Services.Online;

/// <summary>One row of a server board as the game shows it.</summary>
public sealed record BoardRow(int rank, string name, long score, bool mine);

/// <summary>A board as last fetched: its rows, the player's own standing, and when it was fetched.</summary>
public sealed record BoardView(string board, string period, List<BoardRow> rows, int? ownRank, long? ownScore, DateTimeOffset fetchedAt);

/// <summary>What became of a report sent to the server: taken means stored, to be checked.</summary>
public enum Delivery { Taken, AlreadyThere, Refused, SignInAgain, TryLater }

/// <summary>Where a submission stands on the server: "queued" and "checking" are being checked,
/// "verified" and "refused" are final.</summary>
public sealed record SubmissionState(string id, string status, string? reason, long score);

/// <summary>The leaderboard server's API, as plain async calls. No state beyond the HTTP client;
/// every failure of the network is an answer (<see cref="Delivery.TryLater"/>, or null), never a throw.</summary>
public sealed class ServerClient
{
    private readonly HttpClient http;

    public const int MaxAnswerBytes = 1 << 20;

    public ServerClient(Uri server, HttpMessageHandler? handler = null)
    {
        http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        http.BaseAddress = server;
        http.Timeout = TimeSpan.FromSeconds(15);
        // No answer of this API comes near this; a larger one fails as the network does, unread.
        http.MaxResponseContentBufferSize = MaxAnswerBytes;
    }

    /// <summary>"normal", "survival" or "daily", the server's names of the game's boards.</summary>
    public static string BoardOf(string leaderboardId) =>
        LeaderboardIds.dayOf(leaderboardId) != null ? "daily"
        : leaderboardId == LeaderboardIds.leaderboard_survival_mode ? "survival" : "normal";

    /// <summary>The two periods the leaderboard screen shows of a board, with their tab labels: all
    /// time and this week, or a daily board's day and the server's yesterday (its winner).</summary>
    public static (string period, string label)[] PeriodsOf(string leaderboardId) =>
        LeaderboardIds.dayOf(leaderboardId) is { } day
            ? new[] { (day, day), ("yesterday", "YESTERDAY") }
            : new[] { ("all", "ALL TIME"), ("week", "THIS WEEK") };

    /// <summary>A token for the player, registering them first when the server does not know them; null when unreachable.</summary>
    public async Task<string?> SignIn(OnlineCredentials who, string name, CancellationToken ct)
    {
        try
        {
            var r = await http.PostAsJsonAsync("v1/sessions", who, OnlineJson.Default.OnlineCredentials, ct);
            if (r.StatusCode == HttpStatusCode.Unauthorized)
            {
                var reg = await http.PostAsJsonAsync("v1/players", new NewPlayer(who.id, who.secret, name), OnlineJson.Default.NewPlayer, ct);
                if (!reg.IsSuccessStatusCode) return null;
                r = await http.PostAsJsonAsync("v1/sessions", who, OnlineJson.Default.OnlineCredentials, ct);
            }
            if (!r.IsSuccessStatusCode) return null;
            using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync(ct));
            return doc.RootElement.GetProperty("token").GetString();
        }
        catch (Exception e) when (Unreachable(e))
        {
            return null;
        }
    }

    public async Task<(Delivery delivery, string detail)> Submit(string token, QueuedReport report, CancellationToken ct)
    {
        try
        {
            var req = new HttpRequestMessage(HttpMethod.Post, "v1/runs")
            {
                Content = JsonContent.Create(RunReport.Of(report), OnlineJson.Default.RunReport),
            };
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            var r = await http.SendAsync(req, ct);
            var text = await r.Content.ReadAsStringAsync(ct);
            return (int)r.StatusCode switch
            {
                201 or 202 => (Delivery.Taken, text),
                200 => (Delivery.AlreadyThere, text),
                401 => (Delivery.SignInAgain, text),
                400 or 403 or 409 or 413 or 422 => (Delivery.Refused, text),
                _ => (Delivery.TryLater, $"{(int)r.StatusCode}"),
            };
        }
        catch (Exception e) when (Unreachable(e))
        {
            return (Delivery.TryLater, e.Message);
        }
    }

    /// <summary>Up to <paramref name="count"/> unused tickets for a board; null when the server cannot be reached or refuses.</summary>
    public async Task<List<Runs.RunTicket>?> Tickets(string token, string board, int count, CancellationToken ct)
    {
        try
        {
            var req = new HttpRequestMessage(HttpMethod.Post, "v1/tickets")
            {
                Content = JsonContent.Create(new TicketsRequest(board, count), OnlineJson.Default.TicketsRequest),
            };
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            var r = await http.SendAsync(req, ct);
            if (!r.IsSuccessStatusCode) return null;
            var answer = await r.Content.ReadFromJsonAsync(OnlineJson.Default.TicketsAnswer, ct);
            return answer?.tickets.Where(t => t.board == board && t.id.Length is > 0 and <= 200).ToList();
        }
        catch (Exception e) when (Unreachable(e))
        {
            return null;
        }
    }

    /// <summary>Where a submission stands; null when the server cannot be reached.</summary>
    public async Task<SubmissionState?> Submission(string token, string id, CancellationToken ct)
    {
        try
        {
            var req = new HttpRequestMessage(HttpMethod.Get, $"v1/submissions/{Uri.EscapeDataString(id)}");
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            var r = await http.SendAsync(req, ct);
            if (r.StatusCode == HttpStatusCode.NotFound) return new SubmissionState(id, "refused", "the server does not know it", 0);
            if (!r.IsSuccessStatusCode) return null;
            return await r.Content.ReadFromJsonAsync(OnlineJson.Default.SubmissionState, ct);
        }
        catch (Exception e) when (Unreachable(e))
        {
            return null;
        }
    }

    /// <summary>The submission id in the server's answer to a report, if it gave one.</summary>
    public static string? SubmissionId(string answer)
    {
        try
        {
            using var doc = JsonDocument.Parse(answer);
            return doc.RootElement.TryGetProperty("submissionId", out var id) ? id.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The top 10 of a board and the player's standing; null when the server cannot be reached.</summary>
    public async Task<BoardView?> Board(string? token, string playerId, string board, string period, CancellationToken ct)
    {
        try
        {
            var req = new HttpRequestMessage(HttpMethod.Get, $"v1/boards/{board}/{period}?n=10");
            if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            var r = await http.SendAsync(req, ct);
            if (!r.IsSuccessStatusCode) return null;
            using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync(ct));
            var root = doc.RootElement;
            var rows = root.GetProperty("entries").EnumerateArray().Select(e => new BoardRow(
                e.GetProperty("rank").GetInt32(), e.GetProperty("name").GetString() ?? "", e.GetProperty("score").GetInt64(),
                e.GetProperty("playerId").GetString() == playerId)).ToList();
            int? rank = null;
            long? best = null;
            if (root.TryGetProperty("you", out var you) && you.ValueKind == JsonValueKind.Object)
            {
                rank = you.GetProperty("rank").GetInt32();
                best = you.GetProperty("score").GetInt64();
            }
            return new BoardView(board, period, rows, rank, best, DateTimeOffset.UtcNow);
        }
        catch (Exception e) when (Unreachable(e))
        {
            return null;
        }
    }

    /// <summary>Gives the signed-in player another name on the boards: taken, refused (with the
    /// server's reason), sign in again, or try later.</summary>
    public async Task<(Delivery delivery, string detail)> Rename(string token, string name, CancellationToken ct)
    {
        try
        {
            var req = new HttpRequestMessage(HttpMethod.Put, "v1/players/me/name")
            {
                Content = JsonContent.Create(new NameBody(name), ChosenNameJson.Default.NameBody),
            };
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            var r = await http.SendAsync(req, ct);
            var text = await r.Content.ReadAsStringAsync(ct);
            return (int)r.StatusCode switch
            {
                200 => (Delivery.Taken, text),
                401 => (Delivery.SignInAgain, text),
                400 => (Delivery.Refused, text),
                _ => (Delivery.TryLater, $"{(int)r.StatusCode}"),
            };
        }
        catch (Exception e) when (Unreachable(e))
        {
            return (Delivery.TryLater, e.Message);
        }
    }

    private static bool Unreachable(Exception e) =>
        e is HttpRequestException or TaskCanceledException or IOException or JsonException or KeyNotFoundException or InvalidOperationException;
}
