/*
 * Plays whole game worlds against a server in the test process, joined by an Outage that can cut
 * the network or lose answers. A Game holds a World, a data directory and the OnlineGamesService
 * under test, and the tests step its frames through Until or Tap. A run goes from a ticket to a
 * run file on disk, then ReportScore and RunFinished put it in the service's outbox. Two queues
 * follow one another: the tests wait for the game's queued to reach 0, then for Checked to see the
 * server's own queue empty, before they trust the boards.
 */
using Twinlink.Engine;
using Twinlink.Game.Services;
using Twinlink.Game.Services.Online;
using Twinlink.Game.Shell;
using Twinlink.Server.Tests.Support;

namespace Twinlink.Server.Tests.GameClient;

/// <summary>The game's online games service against the real server in memory: reports, the
/// outbox through outages, and the leaderboard screen as the player sees it.</summary>
public sealed class OnlineGamesServiceTests
{
    /// <summary>
    /// A step moves the game by a sixtieth of a second of game time whatever the wall clock says,
    /// so waits counted in frames and waits counted in seconds are different things here.
    /// </summary>
    private const float Dt = 1f / 60f;

    private sealed class Game
    {
        public readonly World world;
        public readonly MemoryLog log = new();
        public readonly OnlineGamesService games;
        public readonly string dataDir;

        /// <summary>
        /// Passing an earlier game's data directory brings the same player back, while leaving it
        /// out makes a new directory and so a new player. The constructor returns only once signed
        /// in, so a test can ask for tickets straight away.
        /// </summary>
        public Game(string name, Outage net, string? dataDir = null)
        {
            this.dataDir = dataDir ?? Directory.CreateTempSubdirectory("twinlink-client-test-").FullName;
            world = new World(new MemoryPreferenceStore(), new SeededRandom(3), log);
            world.display.screenWidth = 540;
            world.display.screenHeight = 960;
            world.SetService(PlainAssets.Make());
            games = new OnlineGamesService(world, new Uri("http://server.test/"), this.dataDir, name, world.log, net);
            world.SetService<IGamesService>(games);
            var signedIn = false;
            // The answer comes through the callback, so frames are stepped until it does. A
            // sign-in that fails leaves the flag false and shows up as the timeout in Until.
            games.SignIn(ok => signedIn = ok);
            Until(() => signedIn);
        }

        /// <summary>
        /// Steps only this game's world until the condition holds, testing it first so that one
        /// already true costs no frame. The limit counts real seconds, and the short sleep leaves
        /// time for work on other threads.
        /// </summary>
        public void Until(Func<bool> condition, double seconds = 60)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(clock.Elapsed.TotalSeconds < seconds, "the game waited too long for the server");
                world.Step(Dt);
                Thread.Sleep(2);
            }
        }

        /// <summary>A run of the mode ends with a reported score, as the play screens do it.</summary>
        public void Play(string mode, long score, bool seedOfItsOwn = false)
        {
            // A run begins on a ticket fetched ahead, as the recorder takes it.
            Until(() => games.ticketsLeft(mode) > 0);
            // The wait above is what makes the null-forgiving mark hold: a ticket is there to
            // take.
            var ticket = games.Take(mode)!;
            var run = Path.Combine(dataDir, $"run-{Guid.NewGuid():N}.twrun");
            // With seedOfItsOwn the file keeps the ticket's id but has its seed plus one, so a
            // ticket seeded 41 gives a run claiming 42. The file has to be on disk before
            // RunFinished is given its path.
            File.WriteAllBytes(run, FakeVerifier.Run(mode, score, new ApiClient.Ticket(ticket.id, ticket.seed + (seedOfItsOwn ? 1 : 0))));
            games.ReportScore(score, mode == "survival" ? LeaderboardIds.leaderboard_survival_mode : LeaderboardIds.leaderboard_normal_mode, _ => { });
            games.RunFinished(run, mode, score);
        }

        /// <summary>
        /// Sees only active, living objects, so null means hidden or destroyed as well as never
        /// made.
        /// </summary>
        public SceneObject? Find(string name) => world.allObjects.FirstOrDefault(o => o.name == name && o.activeInHierarchy && !o.isDestroyed);

        public string Text(SceneObject o, string child) => o.Find(child)!.GetComponent<UILabel>()!.text;

        /// <summary>
        /// The signed-in player's line is named "ownRow", which the ordinal "row" prefix does not
        /// match, hence the second test. Rows come in the order of allObjects with no sorting, so
        /// the comparisons below also check that they stand in rank order.
        /// </summary>
        public List<(string rank, string name, string score)> Rows() =>
            world.allObjects.Where(o => (o.name.StartsWith("row", StringComparison.Ordinal) || o.name == "ownRow") && !o.isDestroyed && o.activeInHierarchy)
                .Select(o => (Text(o, "rank"), Text(o, "player"), Text(o, "score"))).ToList();

        /// <summary>
        /// Turns the centre of the object's rectangle from canvas units into screen pixels, then
        /// feeds press and release with a step after each, so the game meets them in separate
        /// frames.
        /// </summary>
        public void Tap(string name)
        {
            var o = Find(name)!;
            var pixel = o.GetComponent<UIRect>()!.canvasRect.centre * UICanvas.Scale(world.display.screenWidth, world.display.screenHeight);
            world.input.Feed(pixel, down: true);
            world.Step(Dt);
            world.input.Feed(pixel, down: false);
            world.Step(Dt);
        }
    }

    [Fact]
    public async Task Two_players_see_each_other_and_a_report_made_offline_arrives_once_after_the_server_comes_back()
    {
        // The directory is kept because a second server is opened on it later, which is how the
        // boards outlive the first one.
        var (_, serverDir) = new Backend(false).NewStore();
        var server = new ServerHost(null, serverDir);
        var net = new Outage();
        net.PointAt(server);

        var ann = new Game("Ann", net);
        var bob = new Game("Bob", net);
        ann.Play("normal", 300);
        bob.Play("normal", 500);
        bob.Play("survival", 61_000);
        // Only Ann's world is stepped during this wait, so Bob's outbox has to empty without any
        // frames of his own.
        ann.Until(() => ann.games.queued == 0 && bob.games.queued == 0);
        await Checked(server);
        var creds = Path.Combine(ann.dataDir, OnlineCredentials.FileName);
        // The credentials file must be readable and writable by its owner alone. Windows has no
        // Unix file mode to ask for, so the check is left out there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(creds));

        ann.games.ShowLeaderboard(LeaderboardIds.leaderboard_normal_mode);
        ann.Until(() => ann.Rows().Count == 2);
        Assert.Equal(new[] { ("1", "Bob", "500"), ("2", "Ann", "300") }, ann.Rows());
        Assert.NotNull(ann.Find("ownRow"));
        Assert.Equal("Your rank: 2", ann.Text(ann.Find("boardRows")!, "ownRank"));
        // Every row, the tabs and the rank line lie inside the card, the lit tab marked.
        var card = ann.Find("leaderboardOverlay")!.Find("card")!.GetComponent<UIRect>()!.canvasRect;
        foreach (var o in ann.world.allObjects.Where(o => !o.isDestroyed && o.activeInHierarchy
                     && (o.name.StartsWith("row", StringComparison.Ordinal) || o.name is "ownRow" or "ownRank" or "status" or "tabAll" or "tabWeek")))
        {
            var r = o.GetComponent<UIRect>()!.canvasRect;
            Assert.True(r.x >= card.x && r.y >= card.y && r.x + r.w <= card.x + card.w && r.y + r.h <= card.y + card.h, $"{o.name} {r} inside the card {card}");
        }
        // The sprite of the tab lit on opening is kept so that the same sprite can be looked for
        // on tabWeek after the tap, which shows that the mark moves.
        var lit = ann.Find("tabAll")!.GetComponent<UIImage>()!.sprite;
        Assert.NotEqual(lit, ann.Find("tabWeek")!.GetComponent<UIImage>()!.sprite);
        ann.Tap("tabWeek");
        Assert.Equal("week", ann.Find("leaderboardOverlay")!.GetComponent<OnlineLeaderboardOverlay>()!.currentTab);
        Assert.Equal(lit, ann.Find("tabWeek")!.GetComponent<UIImage>()!.sprite);
        // Both normal runs were made moments ago, so the week's board holds the same two players.
        ann.Until(() => ann.Rows().Count == 2);
        ann.Tap("closeLeaderboard");

        // The server goes away: the report waits in the outbox and the screen shows the last boards, marked.
        net.down = true;
        // With the network down no new ticket can arrive, so this run works only because the
        // service already holds a spare one.
        ann.Play("normal", 800);
        // Waiting for reachable to turn false as well makes sure the service has noticed the
        // outage before the screen is opened.
        ann.Until(() => Directory.Exists(Path.Combine(ann.dataDir, "outbox")) && ann.games.queued == 1 && !ann.games.reachable);
        ann.games.ShowLeaderboard(LeaderboardIds.leaderboard_normal_mode);
        var overlay = ann.Find("leaderboardOverlay")!.GetComponent<OnlineLeaderboardOverlay>()!;
        ann.Until(() => overlay.statusText.StartsWith("OFFLINE", StringComparison.Ordinal));
        // Ann still stands at 300: the 800 waiting in her outbox does not count until the server
        // has ranked it.
        Assert.Equal(new[] { ("1", "Bob", "500"), ("2", "Ann", "300") }, ann.Rows());
        overlay.close();

        // It comes back (a new process on the same database); the first delivery's answer is lost,
        // so the game sends it again, and the server still ranks it once.
        server.Dispose();
        server = new ServerHost(null, serverDir);
        net.PointAt(server);
        // Set before the network comes back up. In the other order the first delivery could get
        // its answer through, and the repeated one would go untested.
        net.loseAnswers = true;
        net.down = false;
        // A call to the new server's verifier proves that the report arrived, although the game
        // has not heard so and must send it again.
        ann.Until(() => server.verifier.calls >= 1);
        net.loseAnswers = false;
        ann.Until(() => ann.games.queued == 0, seconds: 90);
        await Checked(server);
        // The four are Ann's 300 and 800 and Bob's 500 and 61,000. Storing the repeated delivery
        // as a run of its own would make five.
        Assert.Equal(4, await server.store.RunCountAsync());
        var top = await server.store.TopAsync("normal", "all", 10);
        Assert.Equal(new[] { ("Ann", 800L), ("Bob", 500L) }, top.Select(e => (e.name, e.score)));

        // The same data dir later is the same player, with nothing left to send.
        var again = new Game("Ann", net, ann.dataDir);
        Assert.Equal(ann.games.playerId, again.games.playerId);
        Assert.Equal(0, again.games.queued);
        server.Dispose();
    }

    /// <summary>
    /// Polls the server's queue without stepping any game. An empty queue means the runs were
    /// judged, not that they were accepted: a refused run leaves it too.
    /// </summary>
    private static async Task Checked(ServerHost server)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (await server.store.QueueDepthAsync() > 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the server did not check the runs");
            await Task.Delay(20);
        }
    }

    [Fact]
    public async Task Daily_results_reach_the_days_board_on_the_days_ticket_and_its_screen_shows_the_day_and_the_rank()
    {
        using var server = new ServerHost();
        var net = new Outage();
        net.PointAt(server);
        const string day = "2026-12-23";
        var id = LeaderboardIds.daily(day);
        var (ann, bob) = (new Game("Ann", net), new Game("Bob", net));
        foreach (var (game, score) in new[] { (ann, 70L), (bob, 90L) })
        {
            // The day's one ticket comes with the others; the recorder takes it by the day's seed.
            game.Until(() => game.games.ticketsLeft("daily") > 0);
            // The ticket is asked for by the seed worked out from the date, so a ticket for
            // another day would not match and null would come back.
            var ticket = game.games.TakeSeeded("daily", Twinlink.Game.Daily.DailyDay.Seed(day))!;
            var run = Path.Combine(game.dataDir, "daily.twrun");
            File.WriteAllBytes(run, FakeVerifier.Daily(day, score, new ApiClient.Ticket(ticket.id, ticket.seed)));
            game.games.ReportScore(score, id, _ => { });
            game.games.RunFinished(run, "daily", score);
            game.Until(() => game.games.queued == 0);
        }
        await Checked(server);

        ann.games.ShowLeaderboard(id);
        Assert.Equal(day, ann.Text(ann.Find("card")!, "title"));
        ann.Until(() => ann.Rows().Count == 2);
        Assert.Equal(new[] { ("1", "Bob", "90"), ("2", "Ann", "70") }, ann.Rows());
        // Ann's 70 is below Bob's 90, which puts her second.
        Assert.Equal(2, ann.games.rankOf(id));
        // A daily board uses the same tab object as the others, but there it stands for yesterday
        // instead of the week.
        ann.Tap("tabWeek");
        Assert.Equal("yesterday", ann.Find("leaderboardOverlay")!.GetComponent<OnlineLeaderboardOverlay>()!.currentTab);
    }

    [Fact]
    public async Task A_report_the_server_refuses_is_kept_aside_not_retried_and_one_refused_by_its_replay_is_told()
    {
        using var server = new ServerHost();
        var net = new Outage();
        net.PointAt(server);
        var ann = new Game("Ann", net);
        // The altered seed no longer agrees with the ticket, so the server turns the report down
        // on delivery. It must leave the queue for the refused folder, or it would be sent again.
        ann.Play("normal", 10, seedOfItsOwn: true);
        ann.Until(() => Directory.Exists(Path.Combine(ann.dataDir, "outbox", "refused")) && ann.games.queued == 0);
        Assert.Single(Directory.GetFiles(Path.Combine(ann.dataDir, "outbox", "refused")));
        Assert.Contains(ann.log.Lines, l => l.Contains("not sent", StringComparison.Ordinal) && l.Contains("seed", StringComparison.Ordinal));

        // Taken, then refused by the replay: the game shows it being checked, then says why.
        var forged = ann.games.Take("normal")!;
        var run = Path.Combine(ann.dataDir, "forged.twrun");
        File.WriteAllBytes(run, FakeVerifier.Run("normal", 10, new ApiClient.Ticket(forged.id, forged.seed)));
        // The ticket and its seed are genuine, so the server takes the report in and the outbox
        // empties. Only the replay finds that the file ends with 10 while 9999 was claimed.
        ann.games.RunFinished(run, "normal", 9999);
        ann.Until(() => ann.games.queued == 0);
        await Checked(server);
        ann.games.ShowLeaderboard(LeaderboardIds.leaderboard_normal_mode);
        ann.Until(() => ann.games.beingChecked == 0);
        Assert.Contains(ann.log.Lines, l => l.Contains("refused: the run ends with 10, not the submitted 9999", StringComparison.Ordinal));
        // Neither the run with the wrong seed nor the one with the wrong score may be stored.
        Assert.Equal(0, await server.store.RunCountAsync());
    }
}
