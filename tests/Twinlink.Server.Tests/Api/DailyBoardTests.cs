using System.Net;
using Twinlink.Game.Daily;
using Twinlink.Server.Tests.Support;

namespace Twinlink.Server.Tests.Api;

/// <summary>The daily board, from runs the game recorded on the day's boards and the server replayed.</summary>
public sealed class DailyBoardTests
{
    // The test server's clock stands on this day.
    private const string Today = "2026-12-23";

    private static byte[] Recorded(int frames, string day = Today, int seed = 1) => File.ReadAllBytes(RecordedRuns.Record("daily", seed, frames, day));

    [Fact]
    public async Task Two_players_rank_on_the_days_board_and_a_second_attempt_or_a_forged_day_does_not()
    {
        using var server = new ServerHost(realVerifier: true);
        var api = server.Api();
        var ann = await api.Join("Ann");
        var bob = await api.Join("Bob");
        // Different seeds, the same boards: the longer run has cleared more.
        var annRun = Recorded(60 * 100, seed: 3);
        var bobRun = Recorded(60 * 40, seed: 4);
        var (annScore, bobScore) = (RecordedRuns.ScoreOf(annRun), RecordedRuns.ScoreOf(bobRun));
        Assert.True(annScore > bobScore && bobScore > 0, $"{annScore} {bobScore}");
        Assert.Equal(DailyDay.Seed(Today), RecordedRuns.Read(annRun).header.seed);

        var header = RecordedRuns.Read(bobRun).header;
        var refused = new (string what, byte[] run, string reason)[]
        {
            ("a run of another seed claimed for the day", RecordedRuns.Edited(bobRun, d => RecordedRuns.With(d, header: header with { seed = header.seed + 1 })), "is not the seed of 2026-12-23"),
            ("the day's run claimed for another day", RecordedRuns.Edited(bobRun, d => RecordedRuns.With(d, header: header with { day = "2026-12-22", seed = DailyDay.Seed("2026-12-22") })), "did not replay"),
            ("a day to come", Recorded(60 * 20, day: "2026-12-24"), "2026-12-24 has not come yet"),
            ("a normal run offered as a daily one", RecordedRuns.Normal, "normal mode, not daily"),
        };
        foreach (var (what, run, reason) in refused)
        {
            var r = await api.Submit(bob.token, "daily", RecordedRuns.ScoreOf(run), run);
            Assert.True(r.StatusCode == HttpStatusCode.UnprocessableEntity, $"{what}: {(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
            Assert.Contains(reason, await ApiClient.Error(r));
        }

        Assert.Equal(HttpStatusCode.Created, (await api.Submit(bob.token, "daily", bobScore, bobRun)).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await api.Submit(ann.token, "daily", annScore, annRun)).StatusCode);
        var board = new[] { ("Ann", annScore, 1L), ("Bob", bobScore, 2L) };
        Assert.Equal(board, await api.Top("daily", Today));
        Assert.Equal(board, await api.Top("daily", "today"));

        // Bob's second go scores more, and is practice: refused, and his first stands.
        var third = Recorded(60 * 100, seed: 5);
        var second = await api.Submit(bob.token, "daily", RecordedRuns.ScoreOf(third), third);
        Assert.Equal(HttpStatusCode.Conflict, second.StatusCode);
        Assert.Contains("only the day's first attempt ranks", await ApiClient.Error(second));
        Assert.Equal(board, await api.Top("daily", Today));
        Assert.Equal(2, await server.store.RunCountAsync());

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
