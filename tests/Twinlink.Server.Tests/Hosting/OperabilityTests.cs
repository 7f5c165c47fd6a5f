/*
 * Checks the server from the outside, as the person running it would. The first test cuts a live
 * Postgres database off underneath an in-process server and restores it. The other two start the
 * server as a separate process, because they depend on its command line, its real network
 * addresses, its exit code and what it writes to standard error. Connections does the cutting, and
 * must go in through a different database from the one it closes.
 */
using System.Net;
using Npgsql;
using Twinlink.Server.Tests.Support;

namespace Twinlink.Server.Tests.Hosting;

/// <summary>What an operator meets: health that follows the database, metrics, settings refused at start.</summary>
public sealed class OperabilityTests
{
    [PostgresFact]
    public async Task Ready_fails_while_the_database_is_away_and_requests_get_a_plain_503_then_all_comes_back()
    {
        var db = Postgres.CreateDatabase();
        try
        {
            using var server = new ServerHost(db);
            var api = server.Api();
            var ann = await api.Join("Ann");
            Assert.Equal("verified", await api.Rank(ann, "normal", 40));
            Assert.Equal(HttpStatusCode.OK, (await api.Get("/health/ready")).StatusCode);
            var metrics = await (await api.Get("/metrics")).Content.ReadAsStringAsync();
            // One run was submitted and verified, so both counters stand at 1 and the queue is
            // empty. The replay time differs from run to run, so only its name and label are
            // looked for.
            foreach (var line in new[] { "twinlink_submissions_total{result=\"queued\"} 1", "twinlink_verifications_total{result=\"verified\"} 1", "twinlink_queue_depth 0", "twinlink_replay_seconds_total{result=\"verified\"}" })
                Assert.Contains(line, metrics);

            // From here ready must answer 503 while live stays at 200: the process itself is still
            // well, and only what it depends on is gone.
            Connections(db, allow: false);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await api.Get("/health/ready")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await api.Get("/health/live")).StatusCode);
            var board = await api.Get("/v1/boards/normal/all");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, board.StatusCode);
            Assert.Contains("the database cannot be reached", await ApiClient.Error(board));

            Connections(db, allow: true);
            Assert.Equal(HttpStatusCode.OK, (await api.Get("/health/ready")).StatusCode);
            // Ann's earlier sign-in is used again, so this shows that players carry on after the
            // outage without joining anew. Her 50 then replaces the 40.
            Assert.Equal("verified", await api.Rank(ann, "normal", 50));
            Assert.Equal(new[] { ("Ann", 50L, 1L) }, await api.Top("normal", "all"));
        }
        finally
        {
            Postgres.DropDatabase(db);
        }
    }

    /// <summary>Turns the database's connections off (dropping those open) or on again.</summary>
    private static void Connections(string db, bool allow)
    {
        var name = new Uri(db).AbsolutePath.TrimStart('/');
        // Connects by the general test URL, since a database that refuses connections could not be
        // entered to open it again.
        using var conn = new NpgsqlConnection(Twinlink.Server.Storage.PostgresUrl.ToConnectionString(Postgres.url!));
        conn.Open();
        // New connections are forbidden before the open ones are ended. The other way round, the
        // server's pool could reconnect in between and the database would not look away.
        using var cmd = new NpgsqlCommand($"ALTER DATABASE {name} ALLOW_CONNECTIONS {(allow ? "true" : "false")};"
            + (allow ? "" : $"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{name}';"), conn);
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public async Task Forwarded_addresses_are_believed_from_the_configured_proxy_only_and_answers_name_no_server()
    {
        // A client behind the proxy has a limit of its own, unless the proxy is not trusted.
        async Task<List<int>> Codes(ServerProcess server)
        {
            using var http = new HttpClient();
            var codes = new List<int>();
            // Three requests name one client and two name another, though all five really come
            // from the loopback address.
            foreach (var from in new[] { "203.0.113.1", "203.0.113.1", "203.0.113.1", "203.0.113.2", "203.0.113.2" })
            {
                var req = new HttpRequestMessage(HttpMethod.Get, server.url + "/v1/boards/normal/all");
                req.Headers.Add("X-Forwarded-For", from);
                var r = await http.SendAsync(req);
                Assert.False(r.Headers.Contains("Server"));
                Assert.Contains("frame-ancestors 'none'", r.Headers.GetValues("Content-Security-Policy").Single());
                codes.Add((int)r.StatusCode);
            }
            return codes;
        }
        var root = Directory.CreateTempSubdirectory("twinlink-proxy-").FullName;
        // Four a minute per address; the readiness poll at start spends one of the loopback address's.
        using (var trusted = new ServerProcess(Path.Combine(root, "a"), null, null, "--limit-address", "4", "--proxy", "127.0.0.1"))
            Assert.Equal(new[] { 200, 200, 200, 200, 200 }, await Codes(trusted));
        // Here the header is ignored and the five requests share the loopback address's limit. The
        // readiness poll took one of the four, so three pass and two get 429. With the proxy
        // trusted, the two clients use three and two of their own four, and all pass.
        using (var untrusted = new ServerProcess(Path.Combine(root, "b"), null, null, "--limit-address", "4"))
            Assert.Equal(new[] { 200, 200, 200, 429, 429 }, await Codes(untrusted));
    }

    [Theory]
    [InlineData("replay-workers", "0", "--replay-workers takes 1 to 1024")]
    [InlineData("lease-seconds", "soon", "--lease-seconds takes a number, not 'soon'")]
    [InlineData("proxy", "10.0.0.1,nearby", "--proxy takes IP addresses, not 'nearby'")]
    [InlineData("db", "mysql://x/y", "--db takes a URL")]
    [InlineData("db-password-file", "/no/such/file", "--db-password-file: /no/such/file does not exist")]
    [InlineData("db", "postgres://nobody@127.0.0.1:1/none", "the database cannot be reached")]
    public async Task A_bad_setting_stops_the_server_at_start_with_its_reason(string key, string value, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("twinlink-server-test-").FullName;
        // Port 0 lets the system pick a free one, so a server that did start would not clash with
        // another.
        using var p = System.Diagnostics.Process.Start(Programs.Dotnet(Programs.serverDll, new[] { "--data-dir", dir, "--urls", "http://127.0.0.1:0", $"--{key}", value }))!;
        // Standard output is drained without being looked at, because a full pipe would block the
        // child process.
        _ = p.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // This read ends when the child closes its error stream. A server that wrongly accepts the
        // setting keeps running, and the time limit then fails the test.
        var errors = await p.StandardError.ReadToEndAsync(limit.Token);
        await p.WaitForExitAsync(limit.Token);
        // A setting refused for its value exits with 2. The well-formed Postgres URL passes that
        // check and fails only on connecting, which exits with 1.
        Assert.Equal(key == "db" && value.StartsWith("postgres", StringComparison.Ordinal) ? 1 : 2, p.ExitCode);
        Assert.StartsWith("twinlink-server: ", errors);
        Assert.Contains(reason, errors);
        // Stack trace lines begin this way, so the operator must get a message and not a raw
        // exception.
        Assert.DoesNotContain("   at ", errors);
    }
}
