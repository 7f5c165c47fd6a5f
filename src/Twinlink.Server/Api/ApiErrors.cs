namespace Twinlink.Server.Api;

/// <summary>Every refusal is a status and one plain sentence a player could read.</summary>
public static class ApiErrors
{
    public static IResult Error(int status, string reason) => Results.Json(new { error = reason }, statusCode: status);

    public static IResult BadRequest(string reason) => Error(StatusCodes.Status400BadRequest, reason);
    public static IResult Unauthorized() => Error(StatusCodes.Status401Unauthorized, "sign in first: the token is missing, wrong or expired");
}
