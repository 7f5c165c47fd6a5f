using System.Globalization;
using Twinlink.Game.Daily;
using Twinlink.Game.Shell;
using Twinlink.Server.Api;
using Twinlink.Server.Boards;
using Twinlink.Server.Storage;

namespace Twinlink.Server.Pages;

/// <summary>The public pages, rendered on the server and readable without script: today's daily
/// board with yesterday's winner, both mode boards all-time and this week, and each player's best
/// runs and daily streak, every run downloadable.</summary>
public static class PublicPages
{
    private const int Rows = 20;

    public static void Map(WebApplication app)
    {
        app.MapGet("/", Front);
        app.MapGet("/players/{id}", Player);
    }

    public static string FormatScore(string board, long score) =>
        board == BoardNames.Survival ? TimeText.formatMilliseconds(score) : score.ToString(CultureInfo.InvariantCulture);

    private static string Title(string board) => board switch
    {
        BoardNames.Survival => "Survival",
        BoardNames.Daily => "Daily",
        _ => "Normal",
    };

    private static async Task<IResult> Front(IBoardStore store, TimeProvider time, CancellationToken ct)
    {
        var week = Periods.WeekOf(time.GetUtcNow());
        var h = Html.Page("Twinlink leaderboards");
        h.El("h1", "Twinlink leaderboards");
        h.El("p", "Every score here was replayed by this server from the run it came with. Download a run and watch it with twinlink --replay FILE.");
        await DailySection(h, store, time.GetUtcNow(), ct);
        foreach (var board in new[] { BoardNames.Normal, BoardNames.Survival })
        {
            h.Raw($"<section id=\"{board}\">");
            h.El("h2", Title(board));
            foreach (var (period, label) in new[] { (Periods.AllTime, "All time"), (week, $"This week ({week})") })
            {
                var rows = await store.TopAsync(board, period, Rows, 0, ct);
                h.El("h3", label);
                Table(h, board, rows, id: $"{board}-{(period == Periods.AllTime ? "all" : "week")}");
            }
            h.Raw("</section>");
        }
        return h.End();
    }

    /// <summary>Today's board, every player on the same boards, and who won yesterday's.</summary>
    private static async Task DailySection(Html h, IBoardStore store, DateTimeOffset now, CancellationToken ct)
    {
        var today = DailyPeriods.TodayOf(now);
        var yesterday = DailyDay.Shift(today, -1);
        h.Raw($"<section id=\"{BoardNames.Daily}\">");
        h.El("h2", $"Daily challenge {today}");
        var winner = (await store.TopAsync(BoardNames.Daily, yesterday, 1, 0, ct)).FirstOrDefault();
        h.Raw("<p id=\"daily-yesterday\">");
        if (winner == null) h.Text($"Nobody played yesterday's ({yesterday}).");
        else h.Text($"Yesterday's ({yesterday}) winner: ").Link($"/players/{winner.playerId}", winner.name).Text($" with {FormatScore(BoardNames.Daily, winner.score)}");
        h.Raw("</p>");
        Table(h, BoardNames.Daily, await store.TopAsync(BoardNames.Daily, today, Rows, 0, ct), id: "daily-today");
        h.Raw("</section>");
    }

    private static async Task<IResult> Player(string id, IBoardStore store, TimeProvider time, CancellationToken ct)
    {
        var player = PlayerEndpoints.IsPlayerId(id) ? await store.FindPlayerAsync(id, ct) : null;
        if (player == null)
            return Results.Content(Html.Page("No such player").El("h1", "No such player").Link("/", "All boards").ToString() + "</body></html>",
                "text/html; charset=utf-8", statusCode: StatusCodes.Status404NotFound);
        var h = Html.Page($"{player.name} on Twinlink");
        h.Raw("<h1>").Text(player.name).Raw("</h1><p>").Link("/", "All boards").Raw("</p>");
        foreach (var board in new[] { BoardNames.Normal, BoardNames.Survival })
        {
            var standing = await store.StandingAsync(board, Periods.AllTime, id, ct);
            h.El("h2", Title(board));
            h.El("p", standing == null ? "No score yet." : $"Rank {standing.rank}, best {FormatScore(board, standing.score)}");
        }
        var now = time.GetUtcNow();
        var streak = await BoardEndpoints.StreakOf(store, id, now, ct);
        var today = await store.StandingAsync(BoardNames.Daily, DailyPeriods.TodayOf(now), id, ct);
        h.El("h2", Title(BoardNames.Daily));
        h.Raw("<p id=\"daily-streak\">").Text($"Streak: {streak} {(streak == 1 ? "day" : "days")} in a row. ")
            .Text(today == null ? "Today's challenge not played yet." : $"Today: rank {today.rank}, {FormatScore(BoardNames.Daily, today.score)}").Raw("</p>");
        // Taken but not yet verified: said, so the player does not wonder where a score went.
        var waiting = await store.PendingOfAsync(id, ct);
        if (waiting > 0) h.Raw("<p id=\"checking\">").Text($"{waiting} {(waiting == 1 ? "run" : "runs")} being checked").Raw("</p>");
        var runs = await store.RunsOfAsync(id, Rows, ct);
        h.El("h2", "Best runs");
        h.Raw("<table id=\"runs\"><tr><th>Board</th><th class=\"score\">Score</th><th>When (UTC)</th><th>Run</th></tr>");
        foreach (var r in runs)
        {
            h.Raw("<tr>").El("td", Title(r.board)).El("td", FormatScore(r.board, r.score), "score")
                .El("td", DateTimeOffset.FromUnixTimeMilliseconds(r.submittedAt).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture))
                .Raw("<td>").Link($"/v1/runs/{r.id}", "download", r.id + RunFiles.Extension).Raw("</td></tr>");
        }
        h.Raw("</table>");
        return h.End();
    }

    private static void Table(Html h, string board, List<BoardEntry> rows, string id)
    {
        h.Raw($"<table id=\"{id}\"><tr><th>#</th><th>Player</th><th class=\"score\">{(board == BoardNames.Survival ? "Survived" : "Score")}</th><th>Run</th></tr>");
        if (rows.Count == 0) h.Raw("<tr><td colspan=\"4\">No scores yet</td></tr>");
        foreach (var e in rows)
        {
            h.Raw("<tr>").El("td", e.rank.ToString(CultureInfo.InvariantCulture)).Raw("<td>");
            h.Link($"/players/{e.playerId}", e.name);
            h.Raw("</td>").El("td", FormatScore(board, e.score), "score").Raw("<td>")
                .Link($"/v1/runs/{e.runId}", "download", e.runId + RunFiles.Extension).Raw("</td></tr>");
        }
        h.Raw("</table>");
    }
}
