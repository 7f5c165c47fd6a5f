using System.Text.Json;

namespace Twinlink.Server.Api;

/// <summary>Reads a JSON body no larger than the server's limit, whatever Content-Length claims.</summary>
public static class BodyReader
{
    public sealed class TooLarge : Exception
    {
        public TooLarge() : base("the request is larger than the server takes") { }
    }

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>Null when the body is not the JSON asked for; throws <see cref="TooLarge"/> past the limit.</summary>
    public static async Task<T?> ReadAsync<T>(HttpRequest request, long limit) where T : class
    {
        if (request.ContentLength > limit) throw new TooLarge();
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
        {
            if (buffer.Length + n > limit) throw new TooLarge();
            buffer.Write(chunk, 0, n);
        }
        try
        {
            return JsonSerializer.Deserialize<T>(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
