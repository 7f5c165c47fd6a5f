namespace Twinlink.Server.Api;

/// <summary>Every refusal is a status and one plain sentence a player could read, and one line in
/// the log saying who was refused what and why (no stack: a refusal is not a fault).</summary>
public static class ApiErrors
{
    public static IResult Error(int status, string reason) => new Refusal(status, reason);

    public static IResult BadRequest(string reason) => Error(StatusCodes.Status400BadRequest, reason);
    public static IResult Unauthorized() => Error(StatusCodes.Status401Unauthorized, "sign in first: the token is missing, wrong or expired");

    /// <summary>Logs one line and counts the refusal, for refusals written outside an endpoint too.</summary>
    public static void Note(HttpContext context, int status, string reason)
    {
        var log = context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Twinlink.Server.Refused");
        log.LogInformation("refused {Method} {Path} from {Address} ({Player}): {Status} {Reason}", context.Request.Method, context.Request.Path,
            context.Connection.RemoteIpAddress?.ToString() ?? "local", Auth.TokenAuth.PlayerOf(context) ?? "not signed in", status, reason);
        context.RequestServices.GetService<Hosting.ServerMetrics>()?.Count("twinlink_refused_requests_total", status.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private sealed class Refusal : IResult, IStatusCodeHttpResult
    {
        private readonly string reason;

        public Refusal(int status, string reason)
        {
            StatusCode = status;
            this.reason = reason;
        }

        public int? StatusCode { get; }

        public Task ExecuteAsync(HttpContext context)
        {
            Note(context, StatusCode!.Value, reason);
            return Results.Json(new { error = reason }, statusCode: StatusCode).ExecuteAsync(context);
        }
    }
}
