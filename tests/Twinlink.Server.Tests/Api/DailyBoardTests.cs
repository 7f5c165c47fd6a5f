using System.Net;
using Twinlink.Game.Daily;
using Twinlink.Server.Tests.Support;

namespace Twinlink.Server.Tests.Api;

/// <summary>The daily board, from runs the game recorded on the day's boards, sent on the day's
/// tickets and replayed by the server.</summary>
public sealed class DailyBoardTests
{
    // The test server's clock stands on this day.
    private const string Today = "2026-12-23";

    private static byte[] Recorded(int frames, string day = Today, int seed = 1) => File.ReadAllBytes(RecordedRuns.Record("daily", seed, frames, day));

    /// <summary>The run as if played on the player's daily ticket.</summary>
    private static async Task<byte[]> OnDayTicket(ApiClient api, ApiClient.Player p, byte[] run)
    {
        var ticket = (await api.Tickets(p.token, "daily")).Single();
        return RecordedRuns.Edited(run, d => RecordedRuns.With(d, header: d.header with { ticket = ticket.id }));
    }

    private static async Task<string> Sent(ApiClient api, ApiClient.Player p, long score, byte[] run)
    {
        var r = await api.Submit(p.token, "daily", score, run);
        return r.StatusCode == HttpStatusCode.Accepted ? await api.Outcome(r) : $"refused: {(int)r.StatusCode} {await ApiClient.Error(r)}";
    }

    [Fact]
    public async Task Two_players_rank_on_the_days_board_and_a_second_attempt_or_another_seed_does_not()
    {
        using var server = new ServerHost(realVerifier: true);
        var api = server.Api();
        var (ann, bob, cy) = (await api.Join("Ann"), await api.Join("Bob"), await api.Join("Cy"));
        // Different seeds, the same boards: the longer run has cleared more.
        var annRun = Recorded(60 * 100, seed: 3);
        var bobRun = Recorded(60 * 40, seed: 4);
        var (annScore, bobScore) = (RecordedRuns.ScoreOf(annRun), RecordedRuns.ScoreOf(bobRun));
        Assert.True(annScore > bobScore && bobScore > 0, $"{annScore} {bobScore}");
        Assert.Equal(DailyDay.Seed(Today), RecordedRuns.Read(annRun).header.seed);

        // A run of another seed claimed for the day, on Cy's daily ticket: refused before it is stored.
        var forged = RecordedRuns.Edited(await OnDayTicket(api, cy, bobRun), d => RecordedRuns.With(d, header: d.header with { seed = d.header.seed + 1 }));
        Assert.Contains("refused: 422 the run was not played on its ticket's board and seed", await Sent(api, cy, bobScore, forged));
        // The day's seed under another day's name deals other boards: its replay goes another way.
        var renamed = RecordedRuns.Edited(await OnDayTicket(api, cy, bobRun), d => RecordedRuns.With(d, header: d.header with { day = "2026-12-22" }));
        Assert.Contains("not of its ticket's day", await Sent(api, cy, bobScore, renamed));

        Assert.Equal("verified", await Sent(api, bob, bobScore, await OnDayTicket(api, bob, bobRun)));
        Assert.Equal("verified", await Sent(api, ann, annScore, await OnDayTicket(api, ann, annRun)));
        var board = new[] { ("Ann", annScore, 1L), ("Bob", bobScore, 2L) };
        Assert.Equal(board, await api.Top("daily", Today));
        Assert.Equal(board, await api.Top("daily", "today"));

        // Bob's second go scores more: the day's ticket is spent, so it has none and changes nothing.
        Assert.Empty(await api.Tickets(bob.token, "daily"));
        var second = Recorded(60 * 100, seed: 5);
        Assert.Contains("not played on a ticket", await Sent(api, bob, RecordedRuns.ScoreOf(second), second));
        Assert.Equal(board, await api.Top("daily", Today));

        var streak = await ApiClient.Json(await api.Get($"/v1/players/{ann.id}/daily-streak"));
        Assert.Equal(1, streak.GetProperty("days").GetInt32());
        Assert.Equal(HttpStatusCode.NotFound, (await api.Get("/v1/boards/daily/2026-12-24")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await api.Get("/v1/boards/daily/week")).StatusCode);

        // The next day, the page shows the new day's board and yesterday's winner.
        server.time.now = server.time.now.AddDays(1);
        var page = WebUtility.HtmlDecode(await (await api.Get("/")).Content.ReadAsStringAsync());
        Assert.Contains("Daily challenge 2026-12-24", page);
        Assert.Contains("Yesterday's (2026-12-23) winner: ", page);
        Assert.Contains(">Ann</a> with " + annScore, page);
        var annPage = WebUtility.HtmlDecode(await (await api.Get($"/players/{ann.id}")).Content.ReadAsStringAsync());
        Assert.Contains("Streak: 1 day in a row. Today's challenge not played yet.", annPage);
    }
}
