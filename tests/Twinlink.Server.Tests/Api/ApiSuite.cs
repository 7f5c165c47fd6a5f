using System.Net;
using System.Text;
using Twinlink.Server.Tests.Support;

namespace Twinlink.Server.Tests.Api;

/// <summary>The API end to end, each case on a fresh server, once on SQLite and once on PostgreSQL.</summary>
public sealed class ApiSuite
{
    public static TheoryData<string> Cases => new(Scenarios.Keys);

    [Theory, MemberData(nameof(Cases))]
    public Task OnSqlite(string scenario) => Run(scenario, postgres: false);

    [PostgresTheory, MemberData(nameof(Cases))]
    public Task OnPostgres(string scenario) => Run(scenario, postgres: true);

    private static async Task Run(string scenario, bool postgres)
    {
        using var backend = new Backend(postgres);
        await Scenarios[scenario](backend);
    }

    private static readonly Dictionary<string, Func<Backend, Task>> Scenarios = new()
    {
        ["boards rank players and keep each one's best"] = RanksAndBests,
        ["weeks start on Monday 00:00 UTC and old weeks stay readable"] = Weeks,
        ["hostile requests are refused and store nothing"] = Hostile,
        ["bursts past the limits are refused"] = RateLimits,
        ["names reach storage and pages verbatim, never as SQL or markup"] = Names,
        ["a restarted server keeps its boards"] = Restart,
        ["parallel submissions each rank exactly once"] = Parallel,
        ["the daily board takes each player's first attempt of a day and counts streaks"] = DailyFirstAttempts,
    };

    private static async Task DailyFirstAttempts(Backend backend)
    {
        var time = new ManualTime { now = new DateTimeOffset(2026, 12, 21, 23, 30, 0, TimeSpan.Zero) };
        using var server = backend.Server(time);
        var api = server.Api();
        var (ann, bob, cy) = (await api.Join("Ann"), await api.Join("Bob"), await api.Join("Cy"));
        Assert.Equal(HttpStatusCode.Created, (await api.Submit(ann.token, "daily", 50, FakeVerifier.Daily("2026-12-21", 50))).StatusCode);
        // A day to come has no board yet.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await api.Submit(ann.token, "daily", 5, FakeVerifier.Daily("2026-12-22", 5))).StatusCode);

        time.now = time.now.AddMinutes(40);
        Assert.Equal(HttpStatusCode.Created, (await api.Submit(ann.token, "daily", 30, FakeVerifier.Daily("2026-12-22", 30))).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await api.Submit(bob.token, "daily", 40, FakeVerifier.Daily("2026-12-22", 40))).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await api.Submit(ann.token, "daily", 90, FakeVerifier.Daily("2026-12-22", 90))).StatusCode);
        // Catching up a past day ranks on that day's board.
        Assert.Equal(HttpStatusCode.Created, (await api.Submit(ann.token, "daily", 10, FakeVerifier.Daily("2026-12-20", 10))).StatusCode);

        // Five first attempts at once: one stands.
        var answers = await Task.WhenAll(Enumerable.Range(1, 5).Select(i => api.Submit(cy.token, "daily", i, FakeVerifier.Daily("2026-12-22", i))));
        Assert.Equal(1, answers.Count(a => a.StatusCode == HttpStatusCode.Created));
        Assert.Equal(4, answers.Count(a => a.StatusCode == HttpStatusCode.Conflict));

        var today = await api.Top("daily", "today");
        Assert.Equal(new[] { ("Bob", 40L, 1L), ("Ann", 30L, 2L) }, today.Take(2));
        Assert.Equal(3, today.Count);
        Assert.Equal(new[] { ("Ann", 50L, 1L) }, await api.Top("daily", "yesterday"));
        async Task<int> Streak(ApiClient.Player p) => (await ApiClient.Json(await api.Get($"/v1/players/{p.id}/daily-streak"))).GetProperty("days").GetInt32();
        Assert.Equal((3, 1), (await Streak(ann), await Streak(bob)));
        time.now = time.now.AddDays(2);
        Assert.Equal(0, await Streak(ann));
        Assert.Equal(5, await server.store.RunCountAsync());
    }

    private static async Task RanksAndBests(Backend backend)
    {
        using var server = backend.Server();
        var api = server.Api();
        var ann = await api.Join("Ann");
        var bob = await api.Join("Bob");
        var cy = await api.Join("Cy");
        var annRun = FakeVerifier.Run("normal", 120);
        Assert.Equal(HttpStatusCode.Created, (await api.Submit(ann.token, "normal", 120, annRun)).StatusCode);
        var bobAnswer = await ApiClient.Json(await api.Submit(bob.token, "normal", 300, FakeVerifier.Run("normal", 300)));
        Assert.Equal(1, bobAnswer.GetProperty("allTime").GetProperty("rank").GetInt64());
        // A tie goes to whoever got there first.
        server.time.now += TimeSpan.FromSeconds(1);
        await ApiClient.Json(await api.Submit(cy.token, "normal", 120, FakeVerifier.Run("normal", 120)));
        // A lower score keeps the best; a survival run goes to the other board.
        await ApiClient.Json(await api.Submit(bob.token, "normal", 10, FakeVerifier.Run("normal", 10)));
        await ApiClient.Json(await api.Submit(cy.token, "survival", 65_000, FakeVerifier.Run("survival", 65_000)));

        Assert.Equal(new[] { ("Bob", 300L, 1L), ("Ann", 120L, 2L), ("Cy", 120L, 3L) }, await api.Top("normal", "all"));
        Assert.Equal(await api.Top("normal", "all"), await api.Top("normal", "week"));
        Assert.Equal(new[] { ("Cy", 65_000L, 1L) }, await api.Top("survival", "all"));
        Assert.Equal(new[] { ("Bob", 300L, 1L) }, await api.Top("normal", "all", n: 1));

        var me = await ApiClient.Json(await api.Get("/v1/boards/normal/all/me", cy.token));
        Assert.Equal(3, me.GetProperty("you").GetProperty("rank").GetInt64());
        var withYou = await ApiClient.Json(await api.Get("/v1/boards/normal/all?n=1", ann.token));
        Assert.Equal(2, withYou.GetProperty("you").GetProperty("rank").GetInt64());
        var around = await ApiClient.Json(await api.Get($"/v1/boards/normal/all/around/{ann.id}?n=1"));
        Assert.Equal(new[] { "Bob", "Ann", "Cy" }, around.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(HttpStatusCode.NotFound, (await api.Get($"/v1/boards/survival/all/around/{ann.id}")).StatusCode);

        // The ranked run downloads as the very file that was sent.
        var runId = (await ApiClient.Json(await api.Get("/v1/boards/normal/all"))).GetProperty("entries")[1].GetProperty("runId").GetString();
        var file = await api.http.GetAsync($"/v1/runs/{runId}");
        Assert.Equal(annRun, await file.Content.ReadAsByteArrayAsync());
        Assert.Equal($"{runId}.twrun", file.Content.Headers.ContentDisposition?.FileName?.Trim('"'));
        Assert.Equal(5, await server.store.RunCountAsync());
    }

    private static async Task Weeks(Backend backend)
    {
        var time = new ManualTime { now = new DateTimeOffset(2026, 12, 27, 23, 59, 59, TimeSpan.Zero) }; // a Sunday
        using var server = backend.Server(time);
        var api = server.Api();
        var ann = await api.Join("Ann");
        await ApiClient.Json(await api.Submit(ann.token, "normal", 50, FakeVerifier.Run("normal", 50)));
        Assert.Equal("2026-W52", (await ApiClient.Json(await api.Get("/v1/boards/normal/week"))).GetProperty("period").GetString());

        time.now = new DateTimeOffset(2026, 12, 28, 0, 0, 0, TimeSpan.Zero); // Monday: a new week
        Assert.Empty(await api.Top("normal", "week"));
        Assert.Equal(new[] { ("Ann", 50L, 1L) }, await api.Top("normal", "2026-W52"));
        Assert.Equal(new[] { ("Ann", 50L, 1L) }, await api.Top("normal", "all"));
        var bob = await api.Join("Bob");
        await ApiClient.Json(await api.Submit(bob.token, "normal", 20, FakeVerifier.Run("normal", 20)));
        Assert.Equal(new[] { ("Bob", 20L, 1L) }, await api.Top("normal", "week"));
        Assert.Equal("2026-W53", (await ApiClient.Json(await api.Get("/v1/boards/normal/week"))).GetProperty("period").GetString());
        foreach (var bad in new[] { "2026-W54", "2026-w01", "last", "2026-W1" })
            Assert.Equal(HttpStatusCode.NotFound, (await api.Get($"/v1/boards/normal/{bad}")).StatusCode);
    }

    private static async Task Hostile(Backend backend)
    {
        using var server = backend.Server(null, ("max-body", "4096"), ("token-minutes", "30"));
        var api = server.Api();
        var ann = await api.Join("Ann");
        var honest = FakeVerifier.Run("normal", 200);
        await ApiClient.Json(await api.Submit(ann.token, "normal", 200, honest));
        var stale = await api.Join("Stale");
        server.time.now += TimeSpan.FromMinutes(31);
        var fresh = (await ApiClient.Json(await api.SignIn(ann.id, ann.secret))).GetProperty("token").GetString()!;

        var cases = new (string what, Func<Task<HttpResponseMessage>> send, HttpStatusCode status, string reason)[]
        {
            ("a forged score", () => api.Submit(fresh, "normal", 999, FakeVerifier.Run("normal", 300)), HttpStatusCode.UnprocessableEntity, "ends with 300, not the submitted 999"),
            ("a run of the other mode", () => api.Submit(fresh, "normal", 300, FakeVerifier.Run("survival", 300)), HttpStatusCode.UnprocessableEntity, "survival mode"),
            ("a tampered run", () => api.Submit(fresh, "normal", 300, Encoding.UTF8.GetBytes("RUN normal 7 300 TAMPERED")), HttpStatusCode.UnprocessableEntity, "did not replay"),
            ("garbage for a run", () => api.Submit(fresh, "normal", 300, new byte[] { 1, 2, 3 }), HttpStatusCode.UnprocessableEntity, "not a run file"),
            ("a replayed submission", () => api.Submit(fresh, "normal", 200, honest), HttpStatusCode.Conflict, "submitted before"),
            ("an oversized body", () => api.Submit(fresh, "normal", 300, new byte[8000]), HttpStatusCode.RequestEntityTooLarge, "larger"),
            ("no token", () => api.Submit(null, "normal", 300, FakeVerifier.Run("normal", 300)), HttpStatusCode.Unauthorized, "sign in"),
            ("a wrong token", () => api.Submit("x" + fresh, "normal", 300, FakeVerifier.Run("normal", 300)), HttpStatusCode.Unauthorized, "sign in"),
            ("an expired token", () => api.Submit(stale.token, "normal", 300, FakeVerifier.Run("normal", 300)), HttpStatusCode.Unauthorized, "sign in"),
            ("an unknown board", () => api.Submit(fresh, "weekly", 300, FakeVerifier.Run("normal", 300)), HttpStatusCode.BadRequest, "normal, survival or daily"),
            ("not JSON", () => api.Send(HttpMethod.Post, "/v1/runs", fresh, new StringContent("{board:")), HttpStatusCode.BadRequest, "JSON"),
            ("a name with a control character", () => api.Register(ApiClient.NewId(), ApiClient.NewSecret(), "Ev\u0007e"), HttpStatusCode.BadRequest, "cannot be shown"),
            ("a name with a bidi override", () => api.Register(ApiClient.NewId(), ApiClient.NewSecret(), "Eve\u202Egnp.exe"), HttpStatusCode.BadRequest, "cannot be shown"),
            ("a name too long", () => api.Register(ApiClient.NewId(), ApiClient.NewSecret(), new string('n', 25)), HttpStatusCode.BadRequest, "longer than 24"),
            ("a blank name", () => api.Register(ApiClient.NewId(), ApiClient.NewSecret(), "   "), HttpStatusCode.BadRequest, "empty"),
            ("someone else's id", () => api.Register(ann.id, ApiClient.NewSecret(), "Mallory"), HttpStatusCode.Conflict, "another player"),
            ("a wrong secret", () => api.SignIn(ann.id, ApiClient.NewSecret()), HttpStatusCode.Unauthorized, "wrong"),
            ("an unknown player", () => api.SignIn(ApiClient.NewId(), ApiClient.NewSecret()), HttpStatusCode.Unauthorized, "wrong"),
        };
        foreach (var (what, send, status, reason) in cases)
        {
            var r = await send();
            Assert.True(status == r.StatusCode, $"{what}: {(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
            Assert.Contains(reason, await ApiClient.Error(r));
        }
        // Nothing of it was stored: one run, Ann's honest 200, two players.
        Assert.Equal(1, await server.store.RunCountAsync());
        Assert.Equal(new[] { ("Ann", 200L, 1L) }, await api.Top("normal", "all"));
        Assert.Equal("Ann", (await server.store.FindPlayerAsync(ann.id))!.name);
        // The same id and secret again is a lost answer retried, not a new player.
        Assert.Equal(HttpStatusCode.OK, (await api.Register(ann.id, ann.secret, "Ann")).StatusCode);
    }

    private static async Task RateLimits(Backend backend)
    {
        using (var server = backend.Server(null, ("limit-player", "3")))
        {
            var api = server.Api();
            var ann = await api.Join("Ann");
            var bob = await api.Join("Bob");
            var codes = new List<HttpStatusCode>();
            for (var i = 0; i < 5; i++) codes.Add((await api.Submit(ann.token, "normal", i, FakeVerifier.Run("normal", i))).StatusCode);
            Assert.Equal(new[] { HttpStatusCode.Created, HttpStatusCode.Created, HttpStatusCode.Created, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests }, codes);
            // The limit is Ann's, not everyone's: Bob still gets through.
            Assert.Equal(HttpStatusCode.Created, (await api.Submit(bob.token, "normal", 9, FakeVerifier.Run("normal", 9))).StatusCode);
            Assert.Equal(4, await server.store.RunCountAsync());
            Assert.Equal(4, server.verifier.calls);
        }
        using (var server = backend.Server(null, ("limit-address", "5")))
        {
            var api = server.Api();
            var codes = new List<HttpStatusCode>();
            for (var i = 0; i < 7; i++) codes.Add((await api.Get("/v1/boards/normal/all")).StatusCode);
            Assert.Equal(5, codes.Count(c => c == HttpStatusCode.OK));
            Assert.Equal(2, codes.Count(c => c == HttpStatusCode.TooManyRequests));
        }
    }

    private static async Task Names(Backend backend)
    {
        using var server = backend.Server();
        var api = server.Api();
        var names = new[] { "'); DROP TABLE runs;--", "<script>x()</script>", "  Zoë & \"Q\"  " };
        foreach (var (name, i) in names.Select((n, i) => (n, i)))
        {
            var p = await api.Join(name);
            await ApiClient.Json(await api.Submit(p.token, "normal", 10 + i, FakeVerifier.Run("normal", 10 + i)));
        }
        Assert.Equal(new[] { "Zoë & \"Q\"", "<script>x()</script>", "'); DROP TABLE runs;--" },
            (await api.Top("normal", "all")).Select(e => e.name));
        var page = await (await api.Get("/")).Content.ReadAsStringAsync();
        Assert.DoesNotContain("<script>", page);
        Assert.Contains("&lt;script&gt;x()&lt;/script&gt;", page);
        Assert.Contains("Zo&#xEB; &amp; &quot;Q&quot;", page);
    }

    private static async Task Restart(Backend backend)
    {
        var (db, dir) = backend.NewStore();
        using (var first = new ServerHost(db, dir))
        {
            var api = first.Api();
            var ann = await api.Join("Ann");
            await ApiClient.Json(await api.Submit(ann.token, "survival", 42_000, FakeVerifier.Run("survival", 42_000)));
        }
        using var second = new ServerHost(db, dir);
        Assert.Equal(new[] { ("Ann", 42_000L, 1L) }, await second.Api().Top("survival", "all"));
    }

    private static async Task Parallel(Backend backend)
    {
        using var server = backend.Server(null, ("limit-player", "1000"));
        var api = server.Api();
        var players = new List<ApiClient.Player>();
        for (var i = 0; i < 8; i++) players.Add(await api.Join($"P{i}"));
        var sent = players.SelectMany((p, i) => Enumerable.Range(0, 5).Select(k => (p, score: (long)(i * 100 + k)))).ToList();
        var answers = await Task.WhenAll(sent.Select(s => api.Submit(s.p.token, "normal", s.score, FakeVerifier.Run("normal", s.score))));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.Created, a.StatusCode));
        Assert.Equal(sent.Count, await server.store.RunCountAsync());
        var top = await api.Top("normal", "all", 20);
        Assert.Equal(Enumerable.Range(0, 8).Reverse().Select(i => ($"P{i}", i * 100L + 4, 8L - i)), top);
    }
}
