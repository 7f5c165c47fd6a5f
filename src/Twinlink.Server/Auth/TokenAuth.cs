using Twinlink.Server.Storage;

namespace Twinlink.Server.Auth;

/// <summary>Resolves "Authorization: Bearer TOKEN" to the player it was issued to, before the rate
/// limiter runs, so that limits can be kept per player.</summary>
public sealed class TokenAuth
{
    private const string PlayerKey = "twinlink.player";
    private readonly RequestDelegate next;

    public TokenAuth(RequestDelegate next) { this.next = next; }

    public async Task InvokeAsync(HttpContext context, IBoardStore store, TimeProvider time)
    {
        var header = context.Request.Headers.Authorization.ToString();
        if (header.StartsWith("Bearer ", StringComparison.Ordinal))
        {
            var token = header["Bearer ".Length..].Trim();
            if (token.Length is > 0 and <= 200)
            {
                var player = await store.PlayerOfTokenAsync(SecretHash.OfToken(token), time.GetUtcNow().ToUnixTimeMilliseconds(), context.RequestAborted);
                if (player != null) context.Items[PlayerKey] = player;
            }
        }
        await next(context);
    }

    /// <summary>The signed-in player of this request, null without a valid, unexpired token.</summary>
    public static string? PlayerOf(HttpContext context) => context.Items.TryGetValue(PlayerKey, out var p) ? p as string : null;
}
