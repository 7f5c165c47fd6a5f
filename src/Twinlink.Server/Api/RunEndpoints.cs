using System.Security.Cryptography;
using Twinlink.Game.Daily;
using Twinlink.Server.Auth;
using Twinlink.Server.Boards;
using Twinlink.Server.Hosting;
using Twinlink.Server.Storage;
using Twinlink.Server.Verify;

namespace Twinlink.Server.Api;

/// <summary>Submitting a score with its recorded run, asking after a submission, and downloading a
/// ranked run. A submission is stored and answered at once (202 with its id); workers replay it
/// later, and it ranks only once the replay ended on exactly that score.</summary>
public static class RunEndpoints
{
    public const string SubmitPolicy = "submit";

    public sealed record SubmitBody(string? board, long? score, string? run);

    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapPost("/runs", Submit).RequireRateLimiting(SubmitPolicy);
        v1.MapGet("/runs/{id}", Download);
        v1.MapGet("/submissions/{id}", Status);
    }

    private static async Task<IResult> Submit(HttpContext context, IBoardStore store, IRunVerifier verifier, QueueSignal signal, ServerMetrics metrics,
        ServerSettings settings, TimeProvider time)
    {
        var player = TokenAuth.PlayerOf(context);
        if (player == null) return ApiErrors.Unauthorized();
        var body = await BodyReader.ReadAsync<SubmitBody>(context.Request, settings.maxBody);
        if (body == null || body.board == null || body.score == null || body.run == null)
            return ApiErrors.BadRequest("the body must be JSON: {\"board\", \"score\", \"run\" (the run file in base64)}");
        if (!BoardNames.IsKnown(body.board)) return ApiErrors.BadRequest("the board is normal, survival or daily");
        byte[] file;
        try
        {
            file = Convert.FromBase64String(body.run);
        }
        catch (FormatException)
        {
            return ApiErrors.BadRequest("the run is not base64");
        }
        if (file.Length == 0) return ApiErrors.BadRequest("the run is empty");
        var ct = context.RequestAborted;

        IResult Refused(int status, string why)
        {
            metrics.Submission("refused");
            return ApiErrors.Error(status, why);
        }
        var facts = verifier.Inspect(file, settings.replayFrames, out var unreadable);
        if (facts == null) return Refused(StatusCodes.Status422UnprocessableEntity, $"the run cannot be read: {unreadable}");
        if (facts.mode != body.board) return Refused(StatusCodes.Status422UnprocessableEntity, $"the run is of the {facts.mode} mode, not {body.board}");
        if (facts.ticket == null)
            return Refused(StatusCodes.Status422UnprocessableEntity, "the run was not played on a ticket from this server, so it ranks only on the player's own machine");
        // A run ranks only for the player its ticket was issued to: a copy sent by anyone else is theirs to keep.
        var ticket = await store.TicketAsync(facts.ticket, ct);
        if (ticket == null || ticket.playerId != player)
            return Refused(StatusCodes.Status403Forbidden, "the run's ticket was not issued to you");
        if (ticket.board != body.board || ticket.seed != facts.seed)
            return Refused(StatusCodes.Status422UnprocessableEntity, "the run was not played on its ticket's board and seed");
        // A daily ticket carries its day's seed; the run's boards are dealt from the day it names.
        if (body.board == BoardNames.Daily && (facts.day == null || DailyDay.Seed(facts.day) != ticket.seed))
            return Refused(StatusCodes.Status422UnprocessableEntity, $"the run is of {facts.day ?? "no day"}, not of its ticket's day");

        // The same content again (deflated anew, re-dated or sent twice) is the same run.
        if (await store.SubmissionOfContentAsync(facts.contentKey, ct) is { } before) return Same(before, metrics);
        if (ticket.frames >= 0)
        {
            // A ticket holds one run: its later parts go on from its earlier ones, frame for frame.
            if (facts.frames <= ticket.frames)
            {
                metrics.Submission("superseded");
                return Results.Json(new { status = "superseded", reason = "a longer part of this run was sent already" });
            }
            if (facts.prefixKey(ticket.frames) != ticket.prefixKey)
                return Refused(StatusCodes.Status409Conflict, "the run's ticket was used for another run");
        }
        var waiting = await store.PendingOfAsync(player, ct);
        if (waiting >= settings.replayQueue)
        {
            context.Response.Headers.RetryAfter = "60";
            return Refused(StatusCodes.Status429TooManyRequests, $"you have {waiting} runs waiting to be checked; send again in a minute");
        }

        var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        var (outcome, existing) = await store.SubmitAsync(new NewSubmission(id, facts.contentKey, player, body.board, ticket.id, body.score.Value,
            facts.frames, file, time.GetUtcNow().ToUnixTimeMilliseconds(), ticket.frames, facts.prefixKey(facts.frames)), ct);
        switch (outcome)
        {
            case SubmitOutcome.SameRun:
                return Same(existing!, metrics);
            case SubmitOutcome.TicketMoved:
                context.Response.Headers.RetryAfter = "1";
                return Refused(StatusCodes.Status503ServiceUnavailable, "another part of this run arrived at the same moment; send again");
        }
        signal.Stored();
        metrics.Submission("queued");
        return Results.Json(new { submissionId = id, status = "queued" }, statusCode: StatusCodes.Status202Accepted);
    }

    /// <summary>A run already stored: its standing, or the reason it was refused (remembered, not replayed again).</summary>
    private static IResult Same(SubmissionRecord s, ServerMetrics metrics)
    {
        metrics.Submission(s.status == "refused" ? "refused" : "same_run");
        if (s.status == "refused")
            return ApiErrors.Error(StatusCodes.Status422UnprocessableEntity, $"this run was refused before: {s.reason}");
        return Results.Json(new { submissionId = s.id, status = s.status, reason = "this run was submitted before" });
    }

    private static async Task<IResult> Status(string id, IBoardStore store, HttpContext context)
    {
        if (id.Length != 32 || !id.All(Uri.IsHexDigit)) return ApiErrors.Error(StatusCodes.Status404NotFound, "no such submission");
        var s = await store.SubmissionAsync(id.ToLowerInvariant(), context.RequestAborted);
        if (s == null) return ApiErrors.Error(StatusCodes.Status404NotFound, "no such submission");
        return Results.Json(new { id = s.id, board = s.board, status = s.status, reason = s.reason, score = s.score ?? 0 });
    }

    private static async Task<IResult> Download(string id, IBoardStore store, HttpContext context)
    {
        if (id.EndsWith(RunFiles.Extension, StringComparison.Ordinal)) id = id[..^RunFiles.Extension.Length];
        if (id.Length != 64 || !id.All(Uri.IsHexDigit)) return ApiErrors.Error(StatusCodes.Status404NotFound, "no such run");
        var file = await store.RunFileAsync(id.ToLowerInvariant(), context.RequestAborted);
        if (file == null) return ApiErrors.Error(StatusCodes.Status404NotFound, "no such run");
        return Results.File(file, "application/octet-stream", id + RunFiles.Extension);
    }
}

/// <summary>How downloaded runs are named, so that `twinlink --replay FILE` takes them as they are.</summary>
public static class RunFiles
{
    public const string Extension = ".twrun";
}
