using System.Diagnostics;
using System.Text.Json;
using Twinlink.Server.Tests.Support;

namespace Twinlink.Server.Tests.EndToEnd;

/// <summary>The game as its own process (headless demo, --server) against a server process.</summary>
public sealed class GameAgainstServerTests
{
    private static string[] Demo(string dataDir, string url, string player, int seed, string limit = "--levels", string count = "1") => new[]
    {
        "--headless", "--demo", "--mode", "normal", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
        limit, count, "--data-dir", dataDir, "--server", url, "--player", player,
    };

    private static JsonElement Board(ServerProcess server)
    {
        using var http = new HttpClient();
        return JsonDocument.Parse(http.GetStringAsync(server.url + "/v1/boards/normal/all?n=100").Result).RootElement.Clone();
    }

    private static List<(string name, long score)> Rows(ServerProcess server) =>
        Board(server).GetProperty("entries").EnumerateArray().Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("score").GetInt64())).ToList();

    private static int Queued(string dataDir) =>
        Directory.Exists(Path.Combine(dataDir, "outbox")) ? Directory.GetFiles(Path.Combine(dataDir, "outbox"), "*.json").Length : 0;

    private static long Best(ServerProcess server, string name) => Rows(server).Single(r => r.name == name).score;

    /// <summary>Waits for the server to check every run it took; the outcomes, counted.</summary>
    private static async Task<Dictionary<string, int>> Checked(ServerProcess server)
    {
        using var store = new ServerHost(null, server.dataDir);
        var clock = Stopwatch.StartNew();
        while (await store.store.QueueDepthAsync() > 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(120), "the server did not check the runs");
            await Task.Delay(100);
        }
        return await Outcomes(server.dataDir);
    }

    private static async Task<Dictionary<string, int>> Outcomes(string dataDir)
    {
        await using var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dataDir, "boards.sqlite")}");
        await conn.OpenAsync();
        var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT status || ' ' || COALESCE(reason, ''), COUNT(*) FROM submissions GROUP BY 1;";
        var counts = new Dictionary<string, int>();
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) counts[r.GetString(0).Trim()] = r.GetInt32(1);
        return counts;
    }

    [Fact]
    public async Task Players_meet_on_the_board_a_campaign_ranks_whole_across_sittings_and_a_report_made_while_the_server_was_down_arrives_once()
    {
        var root = Directory.CreateTempSubdirectory("twinlink-e2e-").FullName;
        var (ann, bob) = (Path.Combine(root, "ann"), Path.Combine(root, "bob"));
        var server = new ServerProcess(Path.Combine(root, "server"));
        try
        {
            // A first start fetches the tickets ranked runs are played on; its own run has none and ranks nowhere.
            foreach (var (dir, name, seed) in new[] { (ann, "Ann", 20), (bob, "Bob", 30) })
            {
                Assert.Equal(0, Programs.RunGame(Demo(dir, server.url, name, seed, "--frames", "30"), TimeSpan.FromSeconds(120)).code);
                Assert.True(File.Exists(Path.Combine(dir, Game.Services.Online.TicketBook.FileName)), $"{name} fetched no tickets");
            }
            Assert.Equal(0, Programs.RunGame(Demo(ann, server.url, "Ann", 21), TimeSpan.FromSeconds(120)).code);
            Assert.Equal(0, Programs.RunGame(Demo(bob, server.url, "Bob", 22), TimeSpan.FromSeconds(120)).code);
            var outcomes = await Checked(server);
            // Each cleared level is sent as it is earned (a part of the run, here the whole of it).
            Assert.True(outcomes.GetValueOrDefault("verified verified") >= 2, string.Join(", ", outcomes));
            Assert.Equal(new[] { "verified verified" }, outcomes.Keys);
            var first = Rows(server);
            Assert.Equal(new[] { "Ann", "Bob" }, first.Select(r => r.name).Order());
            Assert.All(first, r => Assert.True(r.score > 0));

            // The ranked run downloads and plays back verified in the game.
            var runId = Board(server).GetProperty("entries")[0].GetProperty("runId").GetString();
            var file = Path.Combine(root, runId + ".twrun");
            using (var http = new HttpClient()) File.WriteAllBytes(file, await http.GetByteArrayAsync($"{server.url}/v1/runs/{runId}"));
            var replay = Programs.RunGame(new[] { "--replay", file, "--headless" }, TimeSpan.FromSeconds(120));
            Assert.Contains("\"verified\":true", replay.output);

            // Ann's next sitting resumes her saved game: it goes on from where her last verified run
            // ended, so the campaign's score ranks whole.
            Assert.Equal(0, Programs.RunGame(Demo(ann, server.url, "Ann", 23), TimeSpan.FromSeconds(120)).code);
            await Checked(server);
            var campaign = Best(server, "Ann");
            Assert.True(campaign > first.Single(r => r.name == "Ann").score, $"the second sitting did not add to {campaign}");

            // Ann plays on while the server is killed: the run waits in the outbox, on its ticket.
            using (var game = Process.Start(Programs.Dotnet(Programs.gameDll, Demo(ann, server.url, "Ann", 24, "--levels", "2")))!)
            {
                _ = game.StandardOutput.ReadToEndAsync();
                _ = game.StandardError.ReadToEndAsync();
                server.Kill();
                Assert.True(game.WaitForExit(120_000), "the game did not end with the server gone");
                Assert.Equal(0, game.ExitCode);
            }
            Assert.True(Queued(ann) >= 1);

            // The server comes back on the same data; Ann's next start sends what waited, once.
            server = new ServerProcess(server.dataDir, port: server.port);
            Assert.Equal(0, Programs.RunGame(Demo(ann, server.url, "Ann", 25, "--frames", "30"), TimeSpan.FromSeconds(120)).code);
            Assert.Equal(0, Queued(ann));
            outcomes = await Checked(server);
            Assert.Equal(new[] { "verified verified" }, outcomes.Keys);
            // Every run Ann played on a ticket ranked: her best is the best of them all.
            var played = Directory.GetFiles(Path.Combine(ann, "runs"), "*.twrun").Max(f => Game.Runs.RunReader.Read(File.OpenRead(f)).end!.Value.best);
            Assert.True(played > campaign);
            Assert.Equal(played, Best(server, "Ann"));
            Assert.Equal(2, Rows(server).Count);
        }
        finally
        {
            server.Dispose();
        }
    }

    [Fact]
    public async Task Two_players_meet_on_the_days_board_and_a_second_attempt_stays_practice()
    {
        var root = Directory.CreateTempSubdirectory("twinlink-e2e-daily-").FullName;
        var today = Game.Daily.DailyDay.Today(DateTimeOffset.UtcNow);
        string[] Daily(string dataDir, string url, string player, int seed, params string[] more) => new[]
        {
            "--headless", "--demo", "--mode", "daily", "--date", today, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", dataDir, "--server", url, "--player", player,
        }.Concat(more).ToArray();
        List<(string name, long score)> Rows(ServerProcess server)
        {
            using var http = new HttpClient();
            var board = JsonDocument.Parse(http.GetStringAsync($"{server.url}/v1/boards/daily/{today}").Result).RootElement;
            return board.GetProperty("entries").EnumerateArray().Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("score").GetInt64())).ToList();
        }
        var (ann, bob) = (Path.Combine(root, "ann"), Path.Combine(root, "bob"));
        using var server = new ServerProcess(Path.Combine(root, "server"));
        // A first start fetches the tickets, the day's one among them.
        foreach (var (dir, name, seed) in new[] { (ann, "Ann", 20), (bob, "Bob", 30) })
            Assert.Equal(0, Programs.RunGame(Demo(dir, server.url, name, seed, "--frames", "30"), TimeSpan.FromSeconds(120)).code);
        // Ann clears the five boards and goes on to practise; Bob is slow and runs out of time.
        Assert.Equal(0, Programs.RunGame(Daily(ann, server.url, "Ann", 1, "--frames", "9000"), TimeSpan.FromSeconds(120)).code);
        Assert.Equal(0, Programs.RunGame(Daily(bob, server.url, "Bob", 2, "--frames", "9000", "--demo-pace", "0.1"), TimeSpan.FromSeconds(120)).code);
        await Checked(server);
        var board = Rows(server);
        Assert.Equal(new[] { "Ann", "Bob" }, board.Select(r => r.name));
        Assert.True(board[0].score > board[1].score && board[1].score > 0, string.Join(", ", board));

        // Ann's next start plays practice only: nothing new reaches the board.
        Assert.Equal(0, Programs.RunGame(Daily(ann, server.url, "Ann", 3, "--frames", "9000"), TimeSpan.FromSeconds(120)).code);
        await Checked(server);
        Assert.Equal(board, Rows(server));
        Assert.Equal(0, Queued(ann));
    }
}
