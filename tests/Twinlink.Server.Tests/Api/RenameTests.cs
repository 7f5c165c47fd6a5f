using System.Net;
using System.Net.Http.Json;
using Twinlink.Server.Tests.Support;

namespace Twinlink.Server.Tests.Api;

/// <summary>A signed-in player renames themself, by the same rule as registering; no one else can.</summary>
public sealed class RenameTests
{
    [Theory]
    [InlineData(false)]
    public Task OnSqlite(bool postgres) => Run(postgres);

    [PostgresTheory]
    [InlineData(true)]
    public Task OnPostgres(bool postgres) => Run(postgres);

    private static async Task Run(bool postgres)
    {
        using var backend = new Backend(postgres);
        using var server = backend.Server();
        var api = server.Api();
        var p = await api.Join("first");
        var other = await api.Join("other");

        Task<HttpResponseMessage> Rename(string? token, object body) =>
            api.Send(HttpMethod.Put, "/v1/players/me/name", token, JsonContent.Create(body));

        var ok = await Rename(p.token, new { name = "  Zoë  " });
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        Assert.Equal("Zoë", (await ApiClient.Json(ok)).GetProperty("name").GetString());
        Assert.Equal("Zoë", (await server.store.FindPlayerAsync(p.id))!.name);
        Assert.Equal("Zoë", (await ApiClient.Json(await api.SignIn(p.id, p.secret))).GetProperty("name").GetString());

        foreach (var (body, reason) in new (object, string)[]
        {
            (new { name = "   " }, "the name is empty"),
            (new { name = new string('x', 25) }, "the name is longer than 24 characters"),
            (new { name = "a\u202Eb" }, "the name holds a character that cannot be shown (U+202E)"),
            (new { nom = "x" }, "the name is empty"),
        })
        {
            var bad = await Rename(p.token, body);
            Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
            Assert.Equal(reason, (await bad.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>()).GetProperty("error").GetString());
        }

        Assert.Equal(HttpStatusCode.Unauthorized, (await Rename(null, new { name = "thief" })).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Rename("not-a-token", new { name = "thief" })).StatusCode);
        Assert.Equal("Zoë", (await server.store.FindPlayerAsync(p.id))!.name);
        Assert.Equal("other", (await server.store.FindPlayerAsync(other.id))!.name);
    }
}
