using Twinlink.Server.Auth;
using Twinlink.Server.Boards;
using Twinlink.Server.Hosting;
using Twinlink.Server.Storage;

namespace Twinlink.Server.Api;

/// <summary>Tickets for ranked runs, fetched ahead in batches: the player's unused ones first, new
/// ones issued while they hold fewer than the limit; on the daily board, the day's one ticket.</summary>
public static class TicketEndpoints
{
    public const int MaxBatch = 50;

    public sealed record TicketsBody(string? board, int? count);

    public static void Map(RouteGroupBuilder v1) => v1.MapPost("/tickets", Fetch);

    private static async Task<IResult> Fetch(HttpContext context, IBoardStore store, ServerSettings settings, TimeProvider time)
    {
        var player = TokenAuth.PlayerOf(context);
        if (player == null) return ApiErrors.Unauthorized();
        var body = await BodyReader.ReadAsync<TicketsBody>(context.Request, settings.maxBody);
        if (body?.board == null) return ApiErrors.BadRequest("the body must be JSON: {\"board\", \"count\"}");
        if (!BoardNames.IsKnown(body.board)) return ApiErrors.BadRequest("the board is normal, survival or daily");
        if (body.board == BoardNames.Daily)
        {
            // The day's one ticket: its first attempt ranks, and a later one has none and stays practice.
            var now = time.GetUtcNow();
            var day = await store.SeededTicketAsync(player, body.board, TicketIssuer.SeedOf(body.board, now),
                () => TicketIssuer.Issue(player, body.board, now), context.RequestAborted);
            return Results.Json(new { tickets = (day == null ? Array.Empty<TicketRecord>() : new[] { day }).Select(t => new { t.id, t.board, t.seed }) });
        }
        var count = Math.Clamp(body.count ?? 10, 1, MaxBatch);
        var tickets = await store.TicketsAsync(player, body.board, count, settings.ticketsHeld,
            () => TicketIssuer.Issue(player, body.board, time.GetUtcNow()), context.RequestAborted);
        return Results.Json(new { tickets = tickets.Select(t => new { t.id, t.board, t.seed }) });
    }
}
