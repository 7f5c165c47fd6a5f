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

    [Fact]
    public async Task Two_players_meet_on_the_board_and_a_report_made_while_the_server_was_down_arrives_once()
    {
        var root = Directory.CreateTempSubdirectory("twinlink-e2e-").FullName;
        var (ann, bob) = (Path.Combine(root, "ann"), Path.Combine(root, "bob"));
        var server = new ServerProcess(Path.Combine(root, "server"));
        try
        {
            Assert.Equal(0, Programs.RunGame(Demo(ann, server.url, "Ann", 21), TimeSpan.FromSeconds(120)).code);
            Assert.Equal(0, Programs.RunGame(Demo(bob, server.url, "Bob", 22), TimeSpan.FromSeconds(120)).code);
            var first = Rows(server);
            Assert.Equal(new[] { "Ann", "Bob" }, first.Select(r => r.name).Order());
            Assert.All(first, r => Assert.True(r.score > 0));

            // The ranked run downloads and plays back verified in the game.
            var runId = Board(server).GetProperty("entries")[0].GetProperty("runId").GetString();
            var file = Path.Combine(root, runId + ".twrun");
            using (var http = new HttpClient()) File.WriteAllBytes(file, await http.GetByteArrayAsync($"{server.url}/v1/runs/{runId}"));
            var replay = Programs.RunGame(new[] { "--replay", file, "--headless" }, TimeSpan.FromSeconds(120));
            Assert.Contains("\"verified\":true", replay.output);

            // Ann starts a new game (her id kept, her saved game not) and plays on while the server is killed.
            var fresh = Path.Combine(root, "ann-new-game");
            Directory.CreateDirectory(fresh);
            File.Copy(Path.Combine(ann, Game.Services.Online.OnlineCredentials.FileName), Path.Combine(fresh, Game.Services.Online.OnlineCredentials.FileName));
            using (var game = Process.Start(Programs.Dotnet(Programs.gameDll, Demo(fresh, server.url, "Ann", 23, "--levels", "2")))!)
            {
                _ = game.StandardOutput.ReadToEndAsync();
                _ = game.StandardError.ReadToEndAsync();
                server.Kill();
                Assert.True(game.WaitForExit(120_000), "the game did not end with the server gone");
                Assert.Equal(0, game.ExitCode);
            }
            Assert.Equal(1, Queued(fresh));
            var offline = Directory.GetFiles(Path.Combine(fresh, "runs"), "*.twrun").Single();
            var offlineBest = Game.Runs.RunReader.Read(File.OpenRead(offline)).end!.Value.best;

            // The server comes back on the same data; Ann's next start sends the queued report, once.
            server = new ServerProcess(server.dataDir, port: server.port);
            Assert.Equal(0, Programs.RunGame(Demo(fresh, server.url, "Ann", 24, "--frames", "30"), TimeSpan.FromSeconds(120)).code);
            Assert.Equal(0, Queued(fresh));
            Assert.Equal(0, Programs.RunGame(Demo(fresh, server.url, "Ann", 25, "--frames", "30"), TimeSpan.FromSeconds(120)).code);
            var after = Rows(server);
            Assert.Equal(2, after.Count);
            Assert.Equal(Math.Max(offlineBest, first.Single(r => r.name == "Ann").score), after.Single(r => r.name == "Ann").score);
            server.Kill();
            // The two short runs resumed a saved game with a score on it: refused, kept aside.
            Assert.Equal(2, Directory.GetFiles(Path.Combine(fresh, "outbox", "refused")).Length);
            using var check = new ServerHost(null, server.dataDir);
            Assert.Equal(3, await check.store.RunCountAsync());
        }
        finally
        {
            server.Dispose();
        }
    }

    [Fact]
    public void Two_players_meet_on_the_days_board_and_a_second_attempt_stays_practice()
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
        // Ann clears the five boards and goes on to practise; Bob is slow and runs out of time.
        Assert.Equal(0, Programs.RunGame(Daily(ann, server.url, "Ann", 1, "--frames", "9000"), TimeSpan.FromSeconds(120)).code);
        Assert.Equal(0, Programs.RunGame(Daily(bob, server.url, "Bob", 2, "--frames", "9000", "--demo-pace", "0.1"), TimeSpan.FromSeconds(120)).code);
        var board = Rows(server);
        Assert.Equal(new[] { "Ann", "Bob" }, board.Select(r => r.name));
        Assert.True(board[0].score > board[1].score && board[1].score > 0, string.Join(", ", board));

        // Ann's next start plays practice only: nothing new reaches the board.
        Assert.Equal(0, Programs.RunGame(Daily(ann, server.url, "Ann", 3, "--frames", "9000"), TimeSpan.FromSeconds(120)).code);
        Assert.Equal(board, Rows(server));
        Assert.Equal(0, Queued(ann));
    }
}
