/*
 * Follows the leaderboard from sign-in and score reports through the stored boards to the overlay
 * on screen. Sign-in takes some frames, so tests that need it step the world until isSignedIn
 * before they go on. The tests of the button play a whole game through GameHarness; others use
 * LocalGamesService with a memory store, FileLeaderboardStore with real files, or
 * LeaderboardOverlay with a ready-made ranking.
 */
using Twinlink.Engine;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Game.Services;
using Twinlink.Game.Shell;
using Twinlink.Tests.Support;
using static Twinlink.Tests.Support.BoardFixture;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Tests.Services;

public class LeaderboardTests
{
    /// <summary>
    /// The cast throws if the world holds another kind of games service, so a wrong setup fails at
    /// once.
    /// </summary>
    private static LocalGamesService Games(GameHarness game) => (LocalGamesService)game.world.Service<IGamesService>()!;

    [Fact]
    public void The_app_signs_in_at_start_and_a_tap_opens_the_board_of_the_mode_with_the_player_marked()
    {
        var (game, c) = Start(new[] { "ab", "ab" });
        game.FramesUntil(() => Games(game).isSignedIn);
        // The test sends no score report itself, so the 40 in the own row shows that opening the
        // board brings in the running score.
        c.score = 40;
        game.TapNamed("leaderboard");
        game.Frames(2);
        Assert.NotNull(game.Find("leaderboardOverlay"));
        Assert.Equal(game.world.Service<GameAssets>()!.buttonPlay, game.Find("tabNormal")!.GetComponent<UIImage>()!.sprite); // the mode's tab is lit
        var own = game.Find("ownRow")!;
        Assert.Equal("tester", own.Find("player")!.GetComponent<UILabel>()!.text);
        Assert.Equal("40", own.Find("score")!.GetComponent<UILabel>()!.text);

        // The game stands still behind the board and was saved as an app that is left.
        var left = c.timeLeft;
        game.Frames(60);
        Assert.Equal(left, c.timeLeft);
        Assert.Equal(40, game.prefs.GetInt(GameController.KEY_SCORE));
        game.TapNamed("closeLeaderboard");
        Assert.Null(game.Find("leaderboardOverlay"));
        // Ten frames are enough for the clock to move, which proves that closing the board also
        // lifts the pause.
        game.Frames(10);
        Assert.True(c.timeLeft < left);
    }

    [Fact]
    public void Esc_closes_the_leaderboard_and_reaches_nothing_behind_it()
    {
        var (game, c) = Start(new[] { "ab", "ab" });
        game.FramesUntil(() => Games(game).isSignedIn);
        game.TapNamed("leaderboard");
        game.Frames(2);
        game.Back();
        game.Frames(1);
        Assert.Null(game.Find("leaderboardOverlay"));
        // A Back that got through to the game would show in the play state or in the quit panel,
        // so both are checked.
        Assert.Equal(STATE.GAME_PLAYING, c.curentStateGame);
        Assert.False(c.panelQuit!.activeSelf);
    }

    [Fact]
    public void Each_player_keeps_a_best_score()
    {
        var world = new World(new MemoryPreferenceStore(), new SeededRandom(1));
        var store = new MemoryLeaderboardStore();
        var games = new LocalGamesService(world, store, "ann", offline: false);
        games.SignIn(_ => { });
        // Sign-in needs the world to step. The cap of 20 steps, one second of game time, keeps a
        // sign-in that never completes from hanging the test.
        for (var i = 0; i < 20 && !games.isSignedIn; i++) world.Step(0.05f);
        // The lowest score comes first and a middling one last, so a store that keeps the first or
        // the latest score fails too.
        foreach (var v in new long[] { 10, 30, 20 }) games.ReportScore(v, "b", _ => { });
        // Reports count for the service's own player, ann, so bob's entry is put into the store
        // directly.
        store.Save("b", store.Load("b").Append(new LeaderboardEntry("bob", 25)).ToList());
        List<LeaderboardEntry>? shown = null;
        // The callback catches the ranked list, so the order can be checked without an overlay.
        games.showScreen = (_, ranked, _) => shown = ranked;
        games.ShowLeaderboard("b");
        Assert.Equal(new[] { new LeaderboardEntry("ann", 30), new LeaderboardEntry("bob", 25) }, shown);
    }

    [Fact]
    public void Signed_out_reports_are_dropped_and_a_tap_offline_opens_nothing()
    {
        var offline = new GameHarness(mode: "normal", offline: true);
        // Instance is read after the harness is built, so it is the controller of this game.
        var c2 = GameController.Instance!;
        offline.FramesUntil(() => c2.curentStateGame == STATE.GAME_PLAYING);
        // The first sign-in must have failed before the tap, or the count below could not tell the
        // two attempts apart.
        offline.Frames(30);
        Assert.Contains("games service: sign-in failed", offline.log.Lines);
        offline.TapNamed("leaderboard");
        offline.Frames(30);
        Assert.Null(offline.Find("leaderboardOverlay"));
        // One failure comes from the start and one from the tap, so a tap while signed out tries
        // to sign in again.
        Assert.Equal(2, offline.log.Lines.Count(l => l == "games service: sign-in failed"));
        Assert.DoesNotContain(offline.log.Lines, l => l.Contains("day diem"));
    }

    [Fact]
    public void The_leaderboard_button_does_nothing_outside_play()
    {
        var (game, c) = Start(new[] { "ab", "ab" });
        // Signing in first leaves the game state as the only thing that can keep the board closed.
        game.FramesUntil(() => Games(game).isSignedIn);
        c.curentStateGame = STATE.GAME_GETSTART;
        game.TapNamed("leaderboard");
        game.Frames(2);
        Assert.Null(game.Find("leaderboardOverlay"));
    }

    [Fact]
    public void Board_files_round_trip_and_an_unreadable_one_is_kept_aside()
    {
        var dir = Directory.CreateTempSubdirectory("twinlink-lb-").FullName;
        try
        {
            var log = new MemoryLog();
            var store = new FileLeaderboardStore(dir, log);
            // The quotation marks in the second name would break the file if they were written
            // without escaping.
            store.Save(LeaderboardIds.leaderboard_normal_mode, new() { new("ann", 12), new("b \"o\" b", 7) });
            Assert.Equal(new LeaderboardEntry[] { new("ann", 12), new("b \"o\" b", 7) }, store.Load(LeaderboardIds.leaderboard_normal_mode));

            // Single also checks that saving left exactly one file, with no temporary one beside
            // it.
            var file = Directory.GetFiles(dir).Single();
            File.WriteAllText(file, "{ not json");
            // A running game keeps its boards in memory; the next start meets the damaged file.
            Assert.Equal(2, store.Load(LeaderboardIds.leaderboard_normal_mode).Count);
            Assert.Empty(new FileLeaderboardStore(dir, log).Load(LeaderboardIds.leaderboard_normal_mode));
            // Both stores write to this log, so the one line belongs to the damaged file and the
            // earlier save and loads logged nothing.
            Assert.Single(log.Lines);
            Assert.Contains(Directory.GetFiles(dir), f => f.Contains(".unreadable-"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_long_board_keeps_its_rows_and_the_own_row_inside_the_card_and_scrolls_with_the_arrows_and_the_wheel()
    {
        var game = new GameHarness();
        game.Frames(1);
        // Scores fall from 999 to 986, so the list is already ranked. The player stands at 12,
        // below the ten that the rows can reach, and can therefore be seen only in the own row.
        var ranked = Enumerable.Range(1, 14).Select(i => new LeaderboardEntry(i == 12 ? "tester" : $"p{i}", 1000 - i)).ToList();
        LeaderboardOverlay.Show(game.world, LeaderboardIds.leaderboard_normal_mode, ranked, "tester");
        game.Frames(1);
        // Inactive and destroyed rows are left out so that only what is on screen counts. The name
        // "ownRow" does not start with "row", so that row is not in the list.
        List<string> Ranks() => game.world.allObjects.Where(o => o.name.StartsWith("row", StringComparison.Ordinal) && o.activeInHierarchy && !o.isDestroyed)
            .Select(o => o.Find("rank")!.GetComponent<UILabel>()!.text).ToList();
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6", "7" }, Ranks());
        Assert.Equal("12", game.Find("ownRow")!.Find("rank")!.GetComponent<UILabel>()!.text);

        var card = game.Find("leaderboardOverlay")!.Find("card")!.GetComponent<UIRect>()!.canvasRect;
        var close = game.Find("closeLeaderboard")!.GetComponent<UIRect>()!.canvasRect;
        // Here y grows downwards: a row must start at or below the card's top and end at or above
        // the top of the close button.
        foreach (var o in game.world.allObjects.Where(o => (o.name.StartsWith("row", StringComparison.Ordinal) || o.name == "ownRow") && o.activeInHierarchy && !o.isDestroyed))
        {
            var r = o.GetComponent<UIRect>()!.canvasRect;
            Assert.True(r.y >= card.y && r.y + r.h <= close.y, $"{o.name} {r} lies inside the card {card}, above CLOSE {close}");
        }

        // Five single steps from rank 1 would put 6 on top, but seven rows ending at rank 10 can
        // start no lower than 4.
        game.Keys(Key.Down, Key.Down, Key.WheelDown, Key.WheelDown, Key.WheelDown);
        Assert.Equal(new[] { "4", "5", "6", "7", "8", "9", "10" }, Ranks()); // the top 10 end it
        // Two steps up lead from 4 to 2. Had the surplus steps down been remembered, the top would
        // have gone from 6 to 4 instead.
        game.Keys(Key.WheelUp, Key.Up);
        Assert.Equal("2", Ranks()[0]);
        Assert.NotNull(game.Find("scrollThumb"));
    }
}
