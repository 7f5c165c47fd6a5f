/*
 * Answers read-only requests about the score boards and daily streaks. The three board routes
 * first pass board and period through Resolve, which yields either the period key the store is
 * asked with or a ready 404. The store then supplies entries or a standing, and Row and Standing
 * shape them into JSON. Only the caller's own standing depends on being signed in: Top leaves it
 * null without a player, while Me refuses.
 */
using System.Globalization;
using Twinlink.Game.Daily;
using Twinlink.Server.Auth;
using Twinlink.Server.Boards;
using Twinlink.Server.Storage;

namespace Twinlink.Server.Api;

/// <summary>Reading the boards: the top N (with the caller's own standing when signed in), the
/// ranks around a player, and a player's own rank and best.</summary>
public static class BoardEndpoints
{
    public const int MaxCount = 100;

    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapGet("/boards/{board}/{period}", Top);
        v1.MapGet("/boards/{board}/{period}/around/{playerId}", Around);
        v1.MapGet("/boards/{board}/{period}/me", Me);
        v1.MapGet("/players/{playerId}/daily-streak", Streak);
    }

    /// <summary>Days in a row a player has a daily score, ending today or yesterday.</summary>
    public static async Task<int> StreakOf(IBoardStore store, string playerId, DateTimeOffset now, CancellationToken ct)
    {
        var today = DailyPeriods.TodayOf(now);
        // The days are fetched in one call and put in a set, so StreakOf can test day after day
        // without going back to the store.
        var days = (await store.PeriodsOfAsync(BoardNames.Daily, playerId, today, DailyRecord.Keep, ct)).ToHashSet(StringComparer.Ordinal);
        return DailyDay.StreakOf(days.Contains, today);
    }

    private static async Task<IResult> Streak(string playerId, HttpContext context, IBoardStore store, TimeProvider time)
    {
        // Only the form of the id is checked here; whether such a player is registered is not
        // looked up.
        if (!PlayerEndpoints.IsPlayerId(playerId)) return ApiErrors.Error(StatusCodes.Status404NotFound, "no such player");
        var days = await StreakOf(store, playerId, time.GetUtcNow(), context.RequestAborted);
        return Results.Json(new { playerId, days });
    }

    /// <summary>
    /// Null passes through, so "you" is null in the answer for a player without a score on that
    /// board and period.
    /// </summary>
    public static object? Standing(BoardEntry? e) => e == null ? null : new { rank = e.rank, score = e.score, runId = e.runId };

    private static object Row(BoardEntry e) => new { rank = e.rank, playerId = e.playerId, name = e.name, score = e.score, runId = e.runId };

    /// <summary>
    /// True means resolved holds a usable period and error is null; false means error is set, which
    /// is why callers may write error!. The board is tested first, so a request with both an
    /// unknown board and a bad period is told about the board.
    /// </summary>
    private static bool Resolve(string board, string period, TimeProvider time, out string resolved, out IResult? error)
    {
        var daily = board == BoardNames.Daily;
        resolved = (daily ? DailyPeriods.Resolve(period, time.GetUtcNow()) : Periods.Resolve(period, time.GetUtcNow())) ?? "";
        error = !BoardNames.IsKnown(board) ? ApiErrors.Error(StatusCodes.Status404NotFound, "the boards are normal, survival and daily")
            : resolved == "" && daily ? ApiErrors.Error(StatusCodes.Status404NotFound, "the daily board's period is today, yesterday, or a day up to today such as 2026-12-20")
            : resolved == "" ? ApiErrors.Error(StatusCodes.Status404NotFound, "the period is all, week, or a week such as 2026-W52")
            : null;
        return error == null;
    }

    /// <summary>
    /// Accepts plain digits only. "500" becomes 100 and "0" becomes 1, while a missing value, "-5",
    /// "ten" or a number too large for an int gives the fallback.
    /// </summary>
    private static int Count(string? n, int fallback) =>
        int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? Math.Clamp(v, 1, MaxCount) : fallback;

    private static async Task<IResult> Top(string board, string period, string? n, string? from, HttpContext context, IBoardStore store, TimeProvider time)
    {
        if (!Resolve(board, period, time, out var p, out var error)) return error!;
        var ct = context.RequestAborted;
        // Pages further down the board start at rank from + 1.
        var skip = int.TryParse(from, NumberStyles.None, CultureInfo.InvariantCulture, out var f) ? f : 0;
        // With n=10 and from=20 this asks for ten entries after the first twenty. A from that is
        // missing, signed or too large for an int counts as 0, the top of the board.
        var top = await store.TopAsync(board, p, Count(n, 10), skip, ct);
        var player = TokenAuth.PlayerOf(context);
        var you = player == null ? null : await store.StandingAsync(board, p, player, ct);
        return Results.Json(new { board, period = p, entries = top.Select(Row), you = Standing(you) });
    }

    private static async Task<IResult> Around(string board, string period, string playerId, string? n, HttpContext context, IBoardStore store, TimeProvider time)
    {
        if (!Resolve(board, period, time, out var p, out var error)) return error!;
        if (!PlayerEndpoints.IsPlayerId(playerId)) return ApiErrors.Error(StatusCodes.Status404NotFound, "no such player");
        var rows = await store.AroundAsync(board, p, playerId, Count(n, 5), context.RequestAborted);
        // No rows is a 404 here, whereas Me answers a player without a score with a normal reply
        // and a null standing.
        if (rows.Count == 0) return ApiErrors.Error(StatusCodes.Status404NotFound, "that player has no score on this board");
        return Results.Json(new { board, period = p, entries = rows.Select(Row) });
    }

    private static async Task<IResult> Me(string board, string period, HttpContext context, IBoardStore store, TimeProvider time)
    {
        var player = TokenAuth.PlayerOf(context);
        // Checked before the board and period, so a caller who is not signed in gets 401 even when
        // the address names an unknown board.
        if (player == null) return ApiErrors.Unauthorized();
        if (!Resolve(board, period, time, out var p, out var error)) return error!;
        var standing = await store.StandingAsync(board, p, player, context.RequestAborted);
        return Results.Json(new { board, period = p, you = Standing(standing) });
    }
}
