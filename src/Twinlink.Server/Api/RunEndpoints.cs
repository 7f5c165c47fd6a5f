using System.Security.Cryptography;
using Twinlink.Game.Daily;
using Twinlink.Server.Auth;
using Twinlink.Server.Boards;
using Twinlink.Server.Hosting;
using Twinlink.Server.Storage;
using Twinlink.Server.Verify;

namespace Twinlink.Server.Api;

/// <summary>Submitting a score with its recorded run, and downloading a ranked run. A score is
/// ranked only after the server replayed the run and it ended on exactly that score.</summary>
public static class RunEndpoints
{
    public const string SubmitPolicy = "submit";

    public sealed record SubmitBody(string? board, long? score, string? run);

    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapPost("/runs", Submit).RequireRateLimiting(SubmitPolicy);
        v1.MapGet("/runs/{id}", Download);
    }

    private static async Task<IResult> Submit(HttpContext context, IBoardStore store, ReplayPool pool, ServerSettings settings, TimeProvider time)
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

        var runId = Convert.ToHexString(SHA256.HashData(file)).ToLowerInvariant();
        var ct = context.RequestAborted;
        if (await store.RunFileAsync(runId, ct) != null) return AlreadyHave(runId);

        var replay = pool.TryVerify(file);
        if (replay == null)
        {
            context.Response.Headers.RetryAfter = "5";
            return ApiErrors.Error(StatusCodes.Status503ServiceUnavailable, "the server is replaying too many runs; try again shortly");
        }
        var verdict = await replay;
        var now = time.GetUtcNow();
        var refusal = !verdict.verified ? $"the run did not replay: {verdict.reason}"
            : verdict.mode != body.board ? $"the run is of the {verdict.mode} mode, not {body.board}"
            : verdict.score != body.score ? $"the run ends with {verdict.score}, not the submitted {body.score}"
            : body.board == BoardNames.Daily ? DailyRefusal(verdict, now)
            : null;
        if (refusal != null) return ApiErrors.Error(StatusCodes.Status422UnprocessableEntity, refusal);

        var record = new RunRecord(runId, player, body.board, verdict.score, verdict.seed, now.ToUnixTimeMilliseconds(), file);
        if (body.board == BoardNames.Daily) return await SubmitDaily(store, record, verdict.day!, ct);
        var periods = Periods.Of(now);
        if (!await store.AddRunAsync(record, periods, ct)) return AlreadyHave(runId);

        var allTime = await store.StandingAsync(body.board, Periods.AllTime, player, ct);
        var week = await store.StandingAsync(body.board, periods[1], player, ct);
        return Results.Json(new
        {
            runId,
            verified = true,
            score = verdict.score,
            allTime = BoardEndpoints.Standing(allTime),
            week = BoardEndpoints.Standing(week),
        }, statusCode: StatusCodes.Status201Created);
    }

    /// <summary>A daily run ranks on its day only when it was dealt from that day's seed, on a day that has come.</summary>
    private static string? DailyRefusal(ReplayVerdict verdict, DateTimeOffset now)
    {
        if (verdict.day == null) return "the run names no day";
        if (verdict.seed != DailyDay.Seed(verdict.day)) return $"the run's seed {verdict.seed} is not the seed of {verdict.day}";
        if (DailyPeriods.Resolve(verdict.day, now) == null) return $"{verdict.day} has not come yet";
        return null;
    }

    /// <summary>The day's first attempt ranks on its board; a later one is practice and is refused,
    /// and the game takes the refusal as delivered.</summary>
    private static async Task<IResult> SubmitDaily(IBoardStore store, RunRecord record, string day, CancellationToken ct)
    {
        switch (await store.AddFirstRunAsync(record, day, ct))
        {
            case FirstRun.SameRun:
                return AlreadyHave(record.id);
            case FirstRun.AlreadyPlayed:
                return Results.Json(new { error = $"{day} was played before: only the day's first attempt ranks", runId = record.id },
                    statusCode: StatusCodes.Status409Conflict);
        }
        var standing = await store.StandingAsync(BoardNames.Daily, day, record.playerId, ct);
        return Results.Json(new { runId = record.id, verified = true, score = record.score, day, daily = BoardEndpoints.Standing(standing) },
            statusCode: StatusCodes.Status201Created);
    }

    // The same file twice is a replayed submission: refused, and the game takes it as delivered.
    private static IResult AlreadyHave(string runId) =>
        Results.Json(new { error = "this run was submitted before", runId }, statusCode: StatusCodes.Status409Conflict);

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
