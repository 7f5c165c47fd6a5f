/*
 * Registers players, signs them in and renames them. Register stores a hash of the secret the game
 * sends; SignIn checks a secret against that hash and hands out a token that expires; Rename
 * relies on the player TokenAuth finds for the request. Bodies are read through BodyReader with
 * the server's size limit, and names go through PlayerNames.TryClean before they are stored.
 */
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Twinlink.Game.Services.Online;
using Twinlink.Server.Auth;
using Twinlink.Server.Hosting;
using Twinlink.Server.Storage;

namespace Twinlink.Server.Api;

/// <summary>Registering a player (an id and a secret the game made at random) and signing in for a token.</summary>
public static partial class PlayerEndpoints
{
    public sealed record RegisterBody(string? id, string? secret, string? name);
    public sealed record SignInBody(string? id, string? secret);
    public sealed record RenameBody(string? name);

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex PlayerId();

    [GeneratedRegex("^[A-Za-z0-9_-]{32,128}$")]
    private static partial Regex Secret();

    /// <summary>
    /// Null is simply not an id. Upper-case hex is refused too, so one id cannot arrive in two
    /// spellings.
    /// </summary>
    public static bool IsPlayerId(string? id) => id != null && PlayerId().IsMatch(id);

    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapPost("/players", Register);
        v1.MapPost("/sessions", SignIn);
        v1.MapPut("/players/me/name", Rename);
    }

    /// <summary>The signed-in player takes another name; the boards show it at once.</summary>
    private static async Task<IResult> Rename(HttpContext context, IBoardStore store, ServerSettings settings)
    {
        var player = TokenAuth.PlayerOf(context);
        if (player == null) return ApiErrors.Unauthorized();
        // A null body means unreadable JSON and becomes a 400 below; a body over the limit throws
        // BodyReader.TooLarge, which is not caught here.
        var body = await BodyReader.ReadAsync<RenameBody>(context.Request, settings.maxBody);
        if (body == null) return ApiErrors.BadRequest("the body must be JSON: {\"name\"}");
        if (!PlayerNames.TryClean(body.name, out var name, out var why)) return ApiErrors.BadRequest(why);
        // When the store reports that it renamed no one, the caller gets the same 401 as one who
        // is not signed in.
        if (!await store.RenamePlayerAsync(player, name, context.RequestAborted)) return ApiErrors.Unauthorized();
        return Results.Json(new { id = player, name });
    }

    private static async Task<IResult> Register(HttpRequest request, IBoardStore store, ServerSettings settings, TimeProvider time)
    {
        var body = await BodyReader.ReadAsync<RegisterBody>(request, settings.maxBody);
        if (body == null) return ApiErrors.BadRequest("the body must be JSON: {\"id\", \"secret\", \"name\"}");
        if (!IsPlayerId(body.id)) return ApiErrors.BadRequest("the id must be 32 lower-case hex digits");
        if (body.secret == null || !Secret().IsMatch(body.secret)) return ApiErrors.BadRequest("the secret must be 32 to 128 letters, digits, '-' or '_'");
        if (!PlayerNames.TryClean(body.name, out var name, out var why)) return ApiErrors.BadRequest(why);

        var player = new PlayerRecord(body.id!, name, SecretHash.Make(body.secret), time.GetUtcNow().ToUnixTimeMilliseconds());
        // The insert itself decides whether the id is free. Looking first and adding afterwards
        // would let two simultaneous requests both find it free.
        if (await store.AddPlayerAsync(player, request.HttpContext.RequestAborted))
            return Results.Json(new { id = player.id, name }, statusCode: StatusCodes.Status201Created);
        // The same id and secret again is a game whose first answer was lost: it is already registered.
        var existing = await store.FindPlayerAsync(player.id, request.HttpContext.RequestAborted);
        // A matching repeat answers 200 rather than 201 and returns the stored name, so a
        // different name sent with the repeat changes nothing.
        if (existing != null && SecretHash.Matches(body.secret, existing.secretHash))
            return Results.Json(new { id = existing.id, name = existing.name });
        return ApiErrors.Error(StatusCodes.Status409Conflict, "that id belongs to another player");
    }

    private static async Task<IResult> SignIn(HttpRequest request, IBoardStore store, ServerSettings settings, TimeProvider time)
    {
        var body = await BodyReader.ReadAsync<SignInBody>(request, settings.maxBody);
        if (body == null || !IsPlayerId(body.id) || body.secret == null) return ApiErrors.BadRequest("the body must be JSON: {\"id\", \"secret\"}");
        var player = await store.FindPlayerAsync(body.id!, request.HttpContext.RequestAborted);
        // An unknown id costs the same hash as a wrong secret, so timing does not tell which ids exist.
        var matches = SecretHash.Matches(body.secret, player?.secretHash ?? UnknownPlayerHash);
        // Tested only after the hash comparison above has run, and both cases share one message,
        // so the answer does not say which part was wrong.
        if (player == null || !matches) return ApiErrors.Error(StatusCodes.Status401Unauthorized, "the id or the secret is wrong");
        // The plain secret is at hand only during a request that carries it, so a hash that is no
        // longer current is remade here, once the secret has matched.
        if (!SecretHash.IsCurrent(player.secretHash))
            await store.SetSecretHashAsync(player.id, SecretHash.Make(body.secret), request.HttpContext.RequestAborted);

        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        var expires = time.GetUtcNow() + settings.tokenLife;
        // The store receives only a hash of the token; the token itself leaves in this one reply
        // and cannot be read back later.
        await store.AddTokenAsync(SecretHash.OfToken(token), player.id, expires.ToUnixTimeMilliseconds(), request.HttpContext.RequestAborted);
        return Results.Json(new { token, expiresAt = expires.ToUnixTimeMilliseconds(), name = player.name });
    }

    /// <summary>
    /// Made once per process from random bytes that are not kept. It comes from SecretHash.Make
    /// like a newly registered player's hash, so comparing against it does the same kind of work.
    /// </summary>
    private static readonly string UnknownPlayerHash = SecretHash.Make(Base64Url(RandomNumberGenerator.GetBytes(32)));

    /// <summary>
    /// Base64 with the URL alphabet and no padding: 32 bytes encode to 44 characters ending in one
    /// '=', which leaves 43.
    /// </summary>
    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
