/*
 * Drives the server through its HTTP API and checks the answers, the boards and the store behind
 * them. The keys of one scenario table become the theory cases for both databases, and Run looks
 * the key up again and hands the scenario a Backend of its own. A scenario starts a server on it,
 * acts as players through ApiClient and submits runs built by FakeVerifier, so the score and
 * ending of a run are chosen by the test rather than played. Steps inside a scenario depend on
 * their order: later boards, ranks and run counts are the sum of what was sent before. Where dates
 * matter, the scenario moves the server's clock by hand.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Twinlink.Server.Tests.Support;

namespace Twinlink.Server.Tests.Api;

/// <summary>The API end to end, each case on a fresh server, once on SQLite and once on PostgreSQL.</summary>
public sealed class ApiSuite
{
    /// <summary>
    /// Only the names travel as test data; the delegates are looked up when a case runs. This is
    /// computed on access, so it may stand above the Scenarios field. As a field initialized here
    /// it would run first and find Scenarios still null.
    /// </summary>
    public static TheoryData<string> Cases => new(Scenarios.Keys);

    /// <summary>
    /// A scenario added to the table becomes a case here and in OnPostgres without a new method.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public Task OnSqlite(string scenario) => Run(scenario, postgres: false);

    /// <summary>
    /// Shares the cases and Run with the SQLite theory, so a scenario's expectations must hold on
    /// both databases, down to order and counts.
    /// </summary>
    [PostgresTheory, MemberData(nameof(Cases))]
    public Task OnPostgres(string scenario) => Run(scenario, postgres: true);

    /// <summary>
    /// The name must be a key of Scenarios, or the lookup throws before anything is tested; Cases
    /// guarantees that for both theories.
    /// </summary>
    private static async Task Run(string scenario, bool postgres)
    {
        using var backend = new Backend(postgres);
        // Awaited rather than returned: returning the task would dispose the backend at the
        // scenario's first await, while its server still runs on it.
        await Scenarios[scenario](backend);
    }

    /// <summary>
    /// Keys are what the test report shows. A key written twice would not fail: the indexer form
    /// lets the later entry replace the earlier one, and a scenario would silently stop running.
    /// </summary>
    private static readonly Dictionary<string, Func<Backend, Task>> Scenarios = new()
    {
        ["boards rank players and keep each one's best"] = RanksAndBests,
        ["weeks start on Monday 00:00 UTC and old weeks stay readable"] = Weeks,
        ["hostile requests are refused and store nothing"] = Hostile,
        ["bursts past the limits are refused"] = RateLimits,
        ["names reach storage and pages verbatim, never as SQL or markup"] = Names,
        ["a restarted server keeps its boards"] = Restart,
        ["parallel submissions each rank exactly once"] = Parallel,
        ["a run ranks only for its ticket's player, once"] = Tickets,
        ["a campaign ranks as a chain of runs"] = Chains,
        ["removed scores leave every board"] = Removal,
        ["a run out of time is tried again, and refused only when every try is"] = OutOfTime,
        ["the daily board takes each player's one ticket of a day and counts streaks"] = DailyTickets,
    };

    /// <summary>
    /// Follows the daily board over midnight: one ticket a day for each player, a run tied to its
    /// ticket's day, and streaks that end after a missed day.
    /// </summary>
    private static async Task DailyTickets(Backend backend)
    {
        // Half an hour before midnight UTC, so the 40 minutes added below lead to 00:10 on 22
        // December.
        var time = new ManualTime { now = new DateTimeOffset(2026, 12, 21, 23, 30, 0, TimeSpan.Zero) };
        using var server = backend.Server(time);
        var api = server.Api();
        var (ann, bob, cy) = (await api.Join("Ann"), await api.Join("Bob"), await api.Join("Cy"));
        // The day's one ticket is on the day's seed and stays the same until it is used, however often asked for.
        var first = (await api.Tickets(ann.token, "daily", 5)).Single();
        // Compared with the game's own seed function, so server and game must derive the same seed
        // from the same day text.
        Assert.Equal(Twinlink.Game.Daily.DailyDay.Seed("2026-12-21"), first.seed);
        // Five requests at once, to catch two of them each creating a ticket. All the answers
        // together must hold a single distinct id.
        var asked = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => api.Tickets(cy.token, "daily")));
        Assert.Single(asked.SelectMany(a => a).Select(a => a.id).Distinct());
        Assert.Equal("verified", await api.Outcome(await api.Submit(ann.token, "daily", 50, FakeVerifier.Daily("2026-12-21", 50, first))));
        // Used, it is not issued again: a second attempt that day has none and ranks nowhere.
        Assert.Empty(await api.Tickets(ann.token, "daily"));
        // A run with no ticket is turned away in the answer to the submission itself, so there is
        // no outcome to wait for.
        var practice = await api.Submit(ann.token, "daily", 90, FakeVerifier.Daily("2026-12-21", 90, null));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, practice.StatusCode);
        Assert.Contains("not played on a ticket", await ApiClient.Error(practice));

        // Past midnight (UTC) the next day's ticket is issued, and holds for that day's run only.
        time.now = time.now.AddMinutes(40);
        var annDay = (await api.Tickets(ann.token, "daily")).Single();
        Assert.Equal(Twinlink.Game.Daily.DailyDay.Seed("2026-12-22"), annDay.seed);
        // The ticket is for the 22nd but the run says the 21st. The refusal must not use the
        // ticket up, because the next submission is verified on the same one.
        var otherDay = await api.Submit(ann.token, "daily", 30, FakeVerifier.Daily("2026-12-21", 30, annDay));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, otherDay.StatusCode);
        Assert.Contains("not of its ticket's day", await ApiClient.Error(otherDay));
        Assert.Equal("verified", await api.Outcome(await api.Submit(ann.token, "daily", 30, FakeVerifier.Daily("2026-12-22", 30, annDay))));
        var bobDay = (await api.Tickets(bob.token, "daily")).Single();
        Assert.Equal("verified", await api.Outcome(await api.Submit(bob.token, "daily", 40, FakeVerifier.Daily("2026-12-22", 40, bobDay))));

        // "today" and "yesterday" follow the moved clock. Ann's refused 90 and her first, misdated
        // 30 must leave no trace: yesterday holds her 50 alone.
        Assert.Equal(new[] { ("Bob", 40L, 1L), ("Ann", 30L, 2L) }, await api.Top("daily", "today"));
        Assert.Equal(new[] { ("Ann", 50L, 1L) }, await api.Top("daily", "yesterday"));
        async Task<int> Streak(ApiClient.Player p) => (await ApiClient.Json(await api.Get($"/v1/players/{p.id}/daily-streak"))).GetProperty("days").GetInt32();
        // Ann has verified runs on the 21st and the 22nd, which makes 2 days; Bob has one on the
        // 22nd only.
        Assert.Equal((2, 1), (await Streak(ann), await Streak(bob)));
        // Now it is the 24th, and nobody played on the 23rd. A streak survives until a whole day
        // is missed, so Ann's falls from 2 to 0.
        time.now = time.now.AddDays(2);
        Assert.Equal(0, await Streak(ann));
    }

    /// <summary>
    /// Builds one small board and reads it in several ways: whole, cut short, from one player's
    /// place and around a player. The expected ranks all rest on the five runs sent at the start.
    /// </summary>
    private static async Task RanksAndBests(Backend backend)
    {
        using var server = backend.Server();
        var api = server.Api();
        var ann = await api.Join("Ann");
        var bob = await api.Join("Bob");
        var cy = await api.Join("Cy");
        var ticket = (await api.Tickets(ann.token, "normal"))[0];
        var annRun = FakeVerifier.Run("normal", 120, ticket);
        // Sent step by step instead of through Rank, because the bytes of this run are compared
        // with the download at the end.
        var answer = await api.Submit(ann.token, "normal", 120, annRun);
        // Accepted means queued, not ranked: a worker replays the run later, and Outcome gives the
        // verdict.
        Assert.Equal(HttpStatusCode.Accepted, answer.StatusCode);
        Assert.Equal("verified", await api.Outcome(answer));
        Assert.Equal("verified", await api.Rank(bob, "normal", 300));
        // A tie goes to whoever got there first.
        server.time.now += TimeSpan.FromSeconds(1);
        // Equal to Ann's 120 but a second later, so Cy must come third, behind her.
        Assert.Equal("verified", await api.Rank(cy, "normal", 120));
        // A lower score keeps the best; a survival run goes to the other board.
        Assert.Equal("verified", await api.Rank(bob, "normal", 10));
        // Survival scores are milliseconds, so this is a run of 65 seconds.
        Assert.Equal("verified", await api.Rank(cy, "survival", 65_000));

        // Tied players get ranks of their own, 2 and 3, not a shared one. Bob's later 10 leaves
        // his 300 in place.
        Assert.Equal(new[] { ("Bob", 300L, 1L), ("Ann", 120L, 2L), ("Cy", 120L, 3L) }, await api.Top("normal", "all"));
        Assert.Equal(await api.Top("normal", "all"), await api.Top("normal", "week"));
        Assert.Equal(new[] { ("Cy", 65_000L, 1L) }, await api.Top("survival", "all"));
        Assert.Equal(new[] { ("Bob", 300L, 1L) }, await api.Top("normal", "all", n: 1));

        var me = await ApiClient.Json(await api.Get("/v1/boards/normal/all/me", cy.token));
        Assert.Equal(3, me.GetProperty("you").GetProperty("rank").GetInt64());
        // The page holds one entry, Bob's, yet the answer still gives the asking player's own rank
        // from beyond it.
        var withYou = await ApiClient.Json(await api.Get("/v1/boards/normal/all?n=1", ann.token));
        Assert.Equal(2, withYou.GetProperty("you").GetProperty("rank").GetInt64());
        // Here n counts neighbours on either side, and the window is cut at the ends of the board.
        // Cy, third of three, with n = 1 gets ranks 2 and 3; Bob, first, with n = 5 gets all
        // three.
        foreach (var (who, n, names, ranks) in new[]
        {
            (ann, 1, new[] { "Bob", "Ann", "Cy" }, new[] { 1L, 2, 3 }),
            (bob, 5, new[] { "Bob", "Ann", "Cy" }, new[] { 1L, 2, 3 }),
            (cy, 1, new[] { "Ann", "Cy" }, new[] { 2L, 3 }),
        })
        {
            var around = (await ApiClient.Json(await api.Get($"/v1/boards/normal/all/around/{who.id}?n={n}"))).GetProperty("entries").EnumerateArray().ToList();
            Assert.Equal(names, around.Select(e => e.GetProperty("name").GetString()));
            // Ranks are places on the whole board, not in the window: Cy's window begins at 2.
            Assert.Equal(ranks, around.Select(e => e.GetProperty("rank").GetInt64()));
        }
        // Ann has no survival run, so there is no place to look around; that is a 404, not an
        // empty list.
        Assert.Equal(HttpStatusCode.NotFound, (await api.Get($"/v1/boards/survival/all/around/{ann.id}")).StatusCode);

        // The ranked run downloads as the very file that was sent.
        var runId = (await ApiClient.Json(await api.Get("/v1/boards/normal/all"))).GetProperty("entries")[1].GetProperty("runId").GetString();
        // The run id was taken from entry 1, the second place, which is Ann's.
        var file = await api.http.GetAsync($"/v1/runs/{runId}");
        Assert.Equal(annRun, await file.Content.ReadAsByteArrayAsync());
        // The header value keeps its quotation marks when it is parsed, so they are trimmed before
        // comparing.
        Assert.Equal($"{runId}.twrun", file.Content.Headers.ContentDisposition?.FileName?.Trim('"'));
        // Counts verified runs, not ranked players: Bob's 10 is stored although it did not improve
        // his best.
        Assert.Equal(5, await server.store.RunCountAsync());
    }

    private static async Task Weeks(Backend backend)
    {
        // One second before the ISO week turns, so a boundary that is off by a day or in local
        // time would show.
        var time = new ManualTime { now = new DateTimeOffset(2026, 12, 27, 23, 59, 59, TimeSpan.Zero) }; // a Sunday
        using var server = backend.Server(time);
        var api = server.Api();
        var ann = await api.Join("Ann");
        Assert.Equal("verified", await api.Rank(ann, "normal", 50));
        // The answer names the week that "week" stood for, which lets the test check the alias
        // itself.
        Assert.Equal("2026-W52", (await ApiClient.Json(await api.Get("/v1/boards/normal/week"))).GetProperty("period").GetString());

        time.now = new DateTimeOffset(2026, 12, 28, 0, 0, 0, TimeSpan.Zero); // Monday: a new week
        // The alias moves on with the clock at once, before anyone has played in the new week; the
        // old scores are reached by the week's name.
        Assert.Empty(await api.Top("normal", "week"));
        Assert.Equal(new[] { ("Ann", 50L, 1L) }, await api.Top("normal", "2026-W52"));
        Assert.Equal(new[] { ("Ann", 50L, 1L) }, await api.Top("normal", "all"));
        var bob = await api.Join("Bob");
        Assert.Equal("verified", await api.Rank(bob, "normal", 20));
        Assert.Equal(new[] { ("Bob", 20L, 1L) }, await api.Top("normal", "week"));
        // 2026 begins on a Thursday and so has 53 ISO weeks; the last one starts on Monday 28
        // December.
        Assert.Equal("2026-W53", (await ApiClient.Json(await api.Get("/v1/boards/normal/week"))).GetProperty("period").GetString());
        // A week the year does not have, a lower-case w, an unknown word and a week number of one
        // digit: each counts as a board that does not exist, hence 404 rather than 400.
        foreach (var bad in new[] { "2026-W54", "2026-w01", "last", "2026-W1" })
            Assert.Equal(HttpStatusCode.NotFound, (await api.Get($"/v1/boards/normal/{bad}")).StatusCode);
    }

    /// <summary>
    /// Sends bad requests in two groups, those refused in the answer and those refused by a worker,
    /// then checks that Ann's one honest run is all that was ranked.
    /// </summary>
    private static async Task Hostile(Backend backend)
    {
        // The small body limit lets 8000 bytes count as oversized, and tokens of 30 minutes expire
        // with the 31 minute step below.
        using var server = backend.Server(null, ("max-body", "4096"), ("token-minutes", "30"));
        var api = server.Api();
        var ann = await api.Join("Ann");
        Assert.Equal("verified", await api.Rank(ann, "normal", 200));
        // This player never signs in again, so the token from joining is the expired one in the
        // table. Ann does sign in again, and uses the fresh token.
        var stale = await api.Join("Stale");
        server.time.now += TimeSpan.FromMinutes(31);
        var fresh = (await ApiClient.Json(await api.SignIn(ann.id, ann.secret))).GetProperty("token").GetString()!;
        // Ticket 0 serves the cases refused on sending. Tickets 1 and 2 are kept for the two runs
        // that are taken into the queue, so that neither is refused for its ticket.
        var t = (await api.Tickets(fresh, "normal", 10)).ToArray();

        // Refused when sent, before anything is stored.
        var cases = new (string what, Func<Task<HttpResponseMessage>> send, HttpStatusCode status, string reason)[]
        {
            ("a run of the other mode", () => api.Submit(fresh, "normal", 300, FakeVerifier.Run("survival", 300, t[0])), HttpStatusCode.UnprocessableEntity, "survival mode"),
            ("garbage for a run", () => api.Submit(fresh, "normal", 300, new byte[] { 1, 2, 3 }), HttpStatusCode.UnprocessableEntity, "not a Twinlink run file"),
            ("a run without a ticket", () => api.Submit(fresh, "normal", 300, FakeVerifier.Run("normal", 300, null)), HttpStatusCode.UnprocessableEntity, "not played on a ticket"),
            ("a made-up ticket", () => api.Submit(fresh, "normal", 300, FakeVerifier.Run("normal", 300, new ApiClient.Ticket(ApiClient.NewId(), 1))), HttpStatusCode.Forbidden, "not issued to you"),
            ("a seed of the player's choosing", () => api.Submit(fresh, "normal", 300, FakeVerifier.Run("normal", 300, t[0] with { seed = t[0].seed + 1 })), HttpStatusCode.UnprocessableEntity, "board and seed"),
            ("an oversized body", () => api.Submit(fresh, "normal", 300, new byte[8000]), HttpStatusCode.RequestEntityTooLarge, "larger"),
            ("no token", () => api.Submit(null, "normal", 300, FakeVerifier.Run("normal", 300, t[0])), HttpStatusCode.Unauthorized, "sign in"),
            ("a wrong token", () => api.Submit("x" + fresh, "normal", 300, FakeVerifier.Run("normal", 300, t[0])), HttpStatusCode.Unauthorized, "sign in"),
            ("an expired token", () => api.Submit(stale.token, "normal", 300, FakeVerifier.Run("normal", 300, t[0])), HttpStatusCode.Unauthorized, "sign in"),
            ("an unknown board", () => api.Submit(fresh, "weekly", 300, FakeVerifier.Run("normal", 300, t[0])), HttpStatusCode.BadRequest, "normal, survival or daily"),
            ("tickets for an unknown board", () => api.Send(HttpMethod.Post, "/v1/tickets", fresh, JsonContent.Create(new { board = "x" })), HttpStatusCode.BadRequest, "normal, survival or daily"),
            ("not JSON", () => api.Send(HttpMethod.Post, "/v1/runs", fresh, new StringContent("{board:")), HttpStatusCode.BadRequest, "JSON"),
            ("a name with a control character", () => api.Register(ApiClient.NewId(), ApiClient.NewSecret(), "Ev\u0007e"), HttpStatusCode.BadRequest, "cannot be shown"),
            ("a name with a bidi override", () => api.Register(ApiClient.NewId(), ApiClient.NewSecret(), "Eve\u202Egnp.exe"), HttpStatusCode.BadRequest, "cannot be shown"),
            ("a name too long", () => api.Register(ApiClient.NewId(), ApiClient.NewSecret(), new string('n', 25)), HttpStatusCode.BadRequest, "longer than 24"),
            ("a blank name", () => api.Register(ApiClient.NewId(), ApiClient.NewSecret(), "   "), HttpStatusCode.BadRequest, "empty"),
            ("someone else's id", () => api.Register(ann.id, ApiClient.NewSecret(), "Mallory"), HttpStatusCode.Conflict, "another player"),
            ("a wrong secret", () => api.SignIn(ann.id, ApiClient.NewSecret()), HttpStatusCode.Unauthorized, "wrong"),
            ("an unknown player", () => api.SignIn(ApiClient.NewId(), ApiClient.NewSecret()), HttpStatusCode.Unauthorized, "wrong"),
        };
        // The table holds functions, so each request is sent here, one after another, and not
        // while the table is built.
        foreach (var (what, send, status, reason) in cases)
        {
            var r = await send();
            // Names the case and shows the body on failure; a plain comparison of status codes
            // would not tell which row failed.
            Assert.True(status == r.StatusCode, $"{what}: {(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
            Assert.Contains(reason, await ApiClient.Error(r));
        }
        // Taken, then refused by the replay; a refused run sent again is refused from memory, not replayed.
        var tampered = FakeVerifier.Run("normal", 300, t[2], nonce: "TAMPERED");
        // These fail at different points of Judge. The forged one replays well but ends with 300
        // against a claim of 999; the tampered one does not replay, so its score is never
        // compared.
        var checks = new (string what, string board, long score, byte[] run, string reason)[]
        {
            ("a forged score", "normal", 999, FakeVerifier.Run("normal", 300, t[1]), "ends with 300, not the submitted 999"),
            ("a tampered run", "normal", 300, tampered, "did not replay"),
        };
        foreach (var (what, board, score, run, reason) in checks)
            Assert.Contains(reason, await api.Outcome(await api.Submit(fresh, board, score, run)));
        // Noted before the same file is sent again: an unchanged count proves that the second
        // refusal cost no replay.
        var calls = server.verifier.calls;
        var again = await api.Submit(fresh, "normal", 300, tampered);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, again.StatusCode);
        Assert.Contains("refused before: the run did not replay", await ApiClient.Error(again));
        Assert.Equal(calls, server.verifier.calls);

        // Nothing of it ranked: Ann's honest 200 alone.
        Assert.Equal(1, await server.store.RunCountAsync());
        // Read after all the refusals, so a forged 999 or 300 that slipped through would stand
        // above the 200.
        Assert.Equal(new[] { ("Ann", 200L, 1L) }, await api.Top("normal", "all"));
        // The attempt to register Ann's id with another secret must not have renamed her.
        Assert.Equal("Ann", (await server.store.FindPlayerAsync(ann.id))!.name);
        // The same id and secret again is a lost answer retried, not a new player.
        Assert.Equal(HttpStatusCode.OK, (await api.Register(ann.id, ann.secret, "Ann")).StatusCode);
    }

    /// <summary>
    /// Uses a server for each limit, so requests counted under one cannot use up the other.
    /// </summary>
    private static async Task RateLimits(Backend backend)
    {
        using (var server = backend.Server(null, ("limit-player", "3")))
        {
            var api = server.Api();
            var ann = await api.Join("Ann");
            var bob = await api.Join("Bob");
            // Five tickets are fetched first, so the fourth and fifth submissions can fail for the
            // limit alone and not for want of a ticket.
            var tickets = await api.Tickets(ann.token, "normal", 5);
            var codes = new List<HttpStatusCode>();
            // Awaited one by one to keep the answers in sending order: with a limit of 3, scores 0
            // to 2 are accepted and 3 and 4 get 429.
            for (var i = 0; i < 5; i++) codes.Add((await api.Submit(ann.token, "normal", i, FakeVerifier.Run("normal", i, tickets[i]))).StatusCode);
            Assert.Equal(new[] { HttpStatusCode.Accepted, HttpStatusCode.Accepted, HttpStatusCode.Accepted, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests }, codes);
            // The limit is Ann's, not everyone's: Bob still gets through.
            Assert.Equal("verified", await api.Rank(bob, "normal", 9));
        }
        using (var server = backend.Server(null, ("limit-address", "5")))
        {
            var api = server.Api();
            var codes = new List<HttpStatusCode>();
            // These reads carry no player token, so the address is what is left to count them by:
            // 5 of the 7 pass.
            for (var i = 0; i < 7; i++) codes.Add((await api.Get("/v1/boards/normal/all")).StatusCode);
            Assert.Equal(5, codes.Count(c => c == HttpStatusCode.OK));
            Assert.Equal(2, codes.Count(c => c == HttpStatusCode.TooManyRequests));
        }
    }

    private static async Task Names(Backend backend)
    {
        using var server = backend.Server();
        var api = server.Api();
        // Text that would do harm if pasted into SQL or into a page, and one name with spaces
        // around it, non-ASCII letters and quotes.
        var names = new[] { "'); DROP TABLE runs;--", "<script>x()</script>", "  Zoë & \"Q\"  " };
        // The scores 10, 11 and 12 rise with the index, so the board lists the names in reverse
        // order.
        foreach (var (name, i) in names.Select((n, i) => (n, i)))
            Assert.Equal("verified", await api.Rank(await api.Join(name), "normal", 10 + i));
        // Names come back as they were sent, except that the spaces around the last one are gone.
        Assert.Equal(new[] { "Zoë & \"Q\"", "<script>x()</script>", "'); DROP TABLE runs;--" },
            (await api.Top("normal", "all")).Select(e => e.name));
        var page = await (await api.Get("/")).Content.ReadAsStringAsync();
        // Searches the whole page, so this also fails if the page ever gets a bare script tag of
        // its own.
        Assert.DoesNotContain("<script>", page);
        Assert.Contains("&lt;script&gt;x()&lt;/script&gt;", page);
        // Pins the encoder's exact output, in which ë becomes a numeric entity; an encoder that
        // lets such letters through would fail here though the page still reads the same.
        Assert.Contains("Zo&#xEB; &amp; &quot;Q&quot;", page);
    }

    private static async Task Restart(Backend backend)
    {
        // Both hosts get the same database and directory; nothing else passes from the first to
        // the second.
        var (db, dir) = backend.NewStore();
        // The block disposes the first host before the second starts, so Ann's score can reach the
        // second only through storage.
        using (var first = new ServerHost(db, dir))
        {
            var api = first.Api();
            var ann = await api.Join("Ann");
            Assert.Equal("verified", await api.Rank(ann, "survival", 42_000));
        }
        using var second = new ServerHost(db, dir);
        Assert.Equal(new[] { ("Ann", 42_000L, 1L) }, await second.Api().Top("survival", "all"));
    }

    /// <summary>
    /// Sends 40 runs at once, five for each of eight players, to show that none is lost, ranked
    /// twice or credited to the wrong player.
    /// </summary>
    private static async Task Parallel(Backend backend)
    {
        // The limits are raised out of the way, since all the requests come from one client within
        // moments.
        using var server = backend.Server(null, ("limit-player", "1000"), ("limit-address", "100000"));
        var api = server.Api();
        var players = new List<ApiClient.Player>();
        for (var i = 0; i < 8; i++) players.Add(await api.Join($"P{i}"));
        var tickets = new Dictionary<string, List<ApiClient.Ticket>>();
        // Fetched ahead and given out one to a run: asking again returns the same unused tickets,
        // so parallel runs fetching their own could end up on one ticket.
        foreach (var p in players) tickets[p.id] = await api.Tickets(p.token, "normal", 5);
        // Scores never collide: player i sends i * 100 + k for k from 0 to 4, so P3 sends 300 to
        // 304. No tie can make the order below uncertain.
        var sent = players.SelectMany((p, i) => Enumerable.Range(0, 5).Select(k => (p, score: (long)(i * 100 + k), ticket: tickets[p.id][k]))).ToList();
        var outcomes = await Task.WhenAll(sent.Select(s => api.Rank(s.p, "normal", s.score, s.ticket)));
        Assert.All(outcomes, o => Assert.Equal("verified", o));
        Assert.Equal(sent.Count, await server.store.RunCountAsync());
        var top = await api.Top("normal", "all", 20);
        // Each best is the one with k = 4. P7 leads with 704 at rank 8 - 7 = 1, and P0 closes with
        // 4 at rank 8.
        Assert.Equal(Enumerable.Range(0, 8).Reverse().Select(i => ($"P{i}", i * 100L + 4, 8L - i)), top);
    }

    /// <summary>
    /// Takes one ticket through its life: issued in a batch, tried by another player, used, sent
    /// again, continued by a longer run and replaced.
    /// </summary>
    private static async Task Tickets(Backend backend)
    {
        using var server = backend.Server(null, ("tickets-held", "3"));
        var api = server.Api();
        var ann = await api.Join("Ann");
        var eve = await api.Join("Eve");
        // A batch comes ahead; asking again hands out the same unused tickets, never more than the player may hold.
        var batch = await api.Tickets(ann.token, "normal", 5);
        // Five are asked for, but the setting lets a player hold three.
        Assert.Equal(3, batch.Count);
        Assert.Equal(batch, await api.Tickets(ann.token, "normal", 5));
        // The cap covers the boards together: three unused normal tickets leave no room for a
        // survival one.
        Assert.Empty(await api.Tickets(ann.token, "survival", 5));
        Assert.Equal(3, batch.Select(t => t.seed).Distinct().Count());

        var run = FakeVerifier.Run("normal", 500, batch[0]);
        // Stolen and sent first by another player: refused, and the owner's run is untouched.
        var stolen = await api.Submit(eve.token, "normal", 500, run);
        Assert.Equal(HttpStatusCode.Forbidden, stolen.StatusCode);
        var answer = await api.Submit(ann.token, "normal", 500, run);
        Assert.Equal(HttpStatusCode.Accepted, answer.StatusCode);
        Assert.Equal("verified", await api.Outcome(answer));
        // Sent again it is the same run: answered with its submission, ranked once.
        var again = await ApiClient.Json(await api.Submit(ann.token, "normal", 500, run));
        Assert.Equal("verified", again.GetProperty("status").GetString());
        // Another run on a used ticket is refused; a longer part of the same run goes on from it; a shorter one is already covered.
        Assert.Equal(HttpStatusCode.Conflict, (await api.Submit(ann.token, "normal", 600, FakeVerifier.Run("normal", 600, batch[0], frames: 200))).StatusCode);
        // Carries the family of the first run and has more frames, so it is taken as the same game
        // played further and raises Ann's score to 700.
        Assert.Equal("verified", await api.Outcome(await api.Submit(ann.token, "normal", 700, FakeVerifier.Run("normal", 700, batch[0], frames: 300, family: Family(run)))));
        // 250 frames are fewer than the 300 already verified, so there is nothing new to replay
        // and the answer is "superseded" at once.
        Assert.Equal("superseded", (await ApiClient.Json(await api.Submit(ann.token, "normal", 650, FakeVerifier.Run("normal", 650, batch[0], frames: 250, family: Family(run))))).GetProperty("status").GetString());
        Assert.Equal(new[] { ("Ann", 700L, 1L) }, await api.Top("normal", "all"));
        // The runs of 500 and 700; the repeated and the superseded ones add nothing.
        Assert.Equal(2, await server.store.RunCountAsync());
        // The used ticket leaves the batch; a new one is issued in its place.
        var next = await api.Tickets(ann.token, "normal", 5);
        Assert.DoesNotContain(batch[0], next);
        Assert.Equal(3, next.Count);
    }

    /// <summary>
    /// Takes the eleventh space-separated field of a fake run, which FakeVerifier.Run accepts back
    /// as family. It depends on the order of those fields, and on no earlier field containing a
    /// space.
    /// </summary>
    private static string Family(byte[] fake) => System.Text.Encoding.UTF8.GetString(fake).Split(' ')[10];

    /// <summary>
    /// Exercises the rule in Judge that a run starting with a score must go on from where the
    /// player's last verified run ended. Each run has its own ticket, so a shared ticket can never
    /// be what links two of them.
    /// </summary>
    private static async Task Chains(Backend backend)
    {
        using var server = backend.Server();
        var api = server.Api();
        var ann = await api.Join("Ann");
        var t = await api.Tickets(ann.token, "normal", 4);
        // The start is the score the resumed game already had, from is the saved game it begins
        // with, and ends is the one it leaves for the next run.
        async Task<string> Send(ApiClient.Ticket ticket, long score, long start, string from, string ends) =>
            await api.Outcome(await api.Submit(ann.token, "normal", score, FakeVerifier.Run("normal", score, ticket, start: start, from: from, ends: ends)));
        // A resumed game with a score of its own ranks only where this server saw the last run end.
        Assert.StartsWith("refused: the run resumes a saved game that already had 300", await Send(t[0], 400, 300, "saved-elsewhere", "g0"));
        // Starts at 0, so it needs no earlier run; it leaves g1 as the end of the chain.
        Assert.Equal("verified", await Send(t[1], 250, 0, "new", "g1"));
        Assert.Equal("verified", await Send(t[2], 600, 250, "g1", "g2"));
        // Goes on from g1 a second time, but the chain now ends at g2, so a saved game cannot be
        // replayed into a second branch.
        Assert.StartsWith("refused: the run resumes", await Send(t[3], 900, 250, "g1", "g3"));
        Assert.Equal(new[] { ("Ann", 600L, 1L) }, await api.Top("normal", "all"));
    }

    private static async Task OutOfTime(Backend backend)
    {
        using var server = backend.Server();
        var api = server.Api();
        var ann = await api.Join("Ann");
        var t = await api.Tickets(ann.token, "normal", 2);
        // A try that runs out of time is released to the queue instead of judged while tries
        // remain, so this run can still end verified.
        Assert.Equal("verified", await api.Outcome(await api.Submit(ann.token, "normal", 80, FakeVerifier.Run("normal", 80, t[0], nonce: "SLOWONCE"))));
        // Taken after the first run has finished, so the difference below counts the tries of the
        // second run alone.
        var calls = server.verifier.calls;
        Assert.StartsWith("refused: the run did not replay within its budget",
            await api.Outcome(await api.Submit(ann.token, "normal", 90, FakeVerifier.Run("normal", 90, t[1], nonce: "SLOW"))));
        // Tries 1 and 2 release the job because they are below MostAttempts, and try 3 is judged
        // whatever it finds: three calls, no more.
        Assert.Equal(calls + Twinlink.Server.Verify.VerifierWorkers.MostAttempts, server.verifier.calls);
        Assert.Equal(new[] { ("Ann", 80L, 1L) }, await api.Top("normal", "all"));
    }

    private static async Task Removal(Backend backend)
    {
        using var server = backend.Server();
        var api = server.Api();
        var ann = await api.Join("Ann");
        var bob = await api.Join("Bob");
        Assert.Equal("verified", await api.Rank(ann, "normal", 900));
        Assert.Equal("verified", await api.Rank(ann, "survival", 9_000));
        Assert.Equal("verified", await api.Rank(bob, "normal", 100));
        // Four entries for two runs, since each of Ann's runs stands on its board's all-time list
        // and on its week's.
        Assert.Equal(4, await server.store.RemoveScoresAsync(ann.id, "cheating", 0));
        Assert.Equal(new[] { ("Bob", 100L, 1L) }, await api.Top("normal", "all"));
        Assert.Empty(await api.Top("survival", "week"));
        var bobs = await ApiClient.Json(await api.Get("/v1/boards/normal/all/me", bob.token));
        // Bob was second behind Ann's 900; with her entries gone he must move up to first, not
        // keep his old place.
        Assert.Equal(1, bobs.GetProperty("you").GetProperty("rank").GetInt64());
    }
}
