/*
 * Starts the whole game on its menu with a server in the test process and plays the name panel
 * through fed taps and key presses. A name passes from the panel to a ChosenName file in the data
 * directory, and from there to the server, whose answer turns the file's sent flag true. The tests
 * therefore look in three places: the panel for refusals, the file through Stored, and the
 * server's store for the name it really holds. Starting a second Game on the same directory stands
 * for the next launch.
 */
using System.Numerics;
using System.Text.Json;
using Twinlink.Engine;
using Twinlink.Game.Services;
using Twinlink.Game.Services.Online;
using Twinlink.Game.Shell;
using Twinlink.Game.Shell.UI;
using Twinlink.Server.Tests.Support;

namespace Twinlink.Server.Tests.GameClient;

/// <summary>The player's name on a server, as the player meets it: asked for in the game at the
/// first sign-in, refused there with the server's reason, kept, and changed from the settings.</summary>
public sealed class PlayerNameTests
{
    private const float Dt = 1f / 60f;

    /// <summary>The real game on its menu, pointed at the test server, with "tester" as the login name.</summary>
    private sealed class Game
    {
        public readonly World world;
        /// <summary>
        /// Filled in by the callback handed to Start, which is why it begins as null and cannot be
        /// readonly.
        /// </summary>
        public OnlineGamesService games = null!;

        /// <summary>
        /// Unlike a plain sign-in helper, this does not wait for the server: with asksForName set,
        /// sign-in may be held up by the panel, and the tests decide when to answer it.
        /// </summary>
        public Game(string dataDir, Outage net, string? mode = null)
        {
            var prefs = new MemoryPreferenceStore();
            // The menu of a player who has had the lesson, so only the name panel stands in front of it.
            prefs.SetInt(Twinlink.Game.Teach.HowToPlay.KEY_TEACH, 1);
            prefs.SetInt(Twinlink.Game.Teach.Mechanics.KEY_TAUGHT, (int)Twinlink.Game.Teach.Mechanics.All);
            world = TwinlinkGame.Start(new BootOptions { seed = 1, playerName = "tester", dataDir = dataDir, mode = mode }, prefs, new SilentAudioDevice(),
                new RecordingAppControl(), new MemoryLog(), 540, 960, PlainAssets.Make(), w =>
                {
                    games = new OnlineGamesService(w, new Uri("http://server.test/"), dataDir, "tester", w.log, net) { asksForName = true };
                    w.SetService<IGamesService>(games);
                });
            world.rethrowExceptions = true;
            Frames(3);
        }

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++) world.Step(Dt);
        }

        /// <summary>
        /// Steps frames until the condition holds or 60 real seconds have gone by, as answers from
        /// the server arrive between frames.
        /// </summary>
        public void Until(Func<bool> condition)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(clock.Elapsed.TotalSeconds < 60, "the game waited too long for the server");
                world.Step(Dt);
                Thread.Sleep(2);
            }
        }

        public SceneObject? Find(string name) => world.allObjects.FirstOrDefault(o => o.name == name && o.activeInHierarchy && !o.isDestroyed);

        /// <summary>
        /// Looked up by component type instead of object name, and null once the panel has closed,
        /// so the tests use it to tell whether the game is asking.
        /// </summary>
        public PlayerNamePanel? panel => world.FindAll<PlayerNamePanel>().FirstOrDefault(p => Alive.Is(p));

        public void Tap(string name)
        {
            var pixel = Find(name)!.GetComponent<UIRect>()!.canvasRect.centre * UICanvas.Scale(world.display.screenWidth, world.display.screenHeight);
            world.input.Feed(pixel, down: true);
            world.Step(Dt);
            world.input.Feed(pixel, down: false);
            world.Step(Dt);
        }

        /// <summary>Rubs the field out and types <paramref name="text"/>, as the window's keyboard would.</summary>
        public void Type(string text, bool clear = true)
        {
            // End comes first because Backspace removes what stands before the caret. Thirty
            // presses are enough for a text of up to 30 characters: "tester" takes six and the
            // rest meet an empty field. All the events are queued before the single step, so one
            // frame handles them.
            if (clear)
            {
                world.input.Add(InputEvent.Press(Key.End));
                for (var i = 0; i < 30; i++) world.input.Add(InputEvent.Press(Key.Backspace));
            }
            foreach (var e in InputEvent.Typed(text)) world.input.Add(e);
            world.Step(Dt);
        }

        public void Enter()
        {
            world.input.Add(InputEvent.Press(Key.Enter));
            world.Step(Dt);
        }
    }

    private static Outage Net(ServerHost server)
    {
        var net = new Outage();
        net.PointAt(server);
        return net;
    }

    /// <summary>
    /// Reads the file itself and not the service, so it shows what a later start would find. Null
    /// means that no name has been kept yet.
    /// </summary>
    private static ChosenName? Stored(string dataDir) =>
        File.Exists(Path.Combine(dataDir, ChosenName.FileName))
            ? JsonSerializer.Deserialize<ChosenName>(File.ReadAllText(Path.Combine(dataDir, ChosenName.FileName)))
            : null;

    [Fact]
    public async Task The_first_sign_in_asks_for_a_name_refuses_a_bad_one_with_its_reason_and_never_asks_again()
    {
        using var server = new ServerHost();
        var net = Net(server);
        var dataDir = Directory.CreateTempSubdirectory("twinlink-name-test-").FullName;

        var game = new Game(dataDir, net);
        var panel = game.panel;
        Assert.NotNull(panel);
        Assert.Equal("tester", panel.field.text);
        Assert.True(panel.field.focused);
        // The first time there is no way out of the panel but a valid name, so it has no cancel
        // button.
        Assert.Null(game.Find("nameCancel"));
        // Nothing was sent under the login name while the panel waits.
        Assert.False(game.games.isSignedIn);
        Assert.Null(game.games.playerId);

        // Three spaces count as empty, so the name is trimmed before it is judged. U+202E, the
        // right-to-left override, is invisible in a text and is named by its code point. The line
        // break belongs to the expected message.
        foreach (var (typed, reason) in new[]
        {
            ("   ", "The name is empty"),
            ("a\u202Eb", "The name holds a character\nthat cannot be shown (U+202E)"),
        })
        {
            game.Type(typed);
            game.Enter();
            Assert.Equal(reason, panel.reason.text);
            Assert.True(Alive.Is(panel));
        }
        // Esc does not get round it the first time; typing clears the reason.
        game.world.input.Add(InputEvent.Press(Key.Escape));
        game.Frames(1);
        Assert.True(Alive.Is(panel));
        // The outer spaces are typed on purpose: the name kept and sent below is "Zoë" without
        // them.
        game.Type("  Zoë ");
        Assert.Equal("", panel.reason.text);
        game.Tap("nameOk");

        Assert.Null(game.panel);
        // The panel has already closed by now. Delivery to the server happens afterwards, so it
        // has to be waited for.
        game.Until(() => Stored(dataDir) is { sent: true });
        Assert.True(game.games.isSignedIn);
        Assert.Equal("Zoë", game.games.playerName);
        Assert.Equal("Zoë", (await server.store.FindPlayerAsync(game.games.playerId!))!.name);

        // The next start on the same data dir signs in under the chosen name at once.
        var again = new Game(dataDir, net);
        Assert.Null(again.panel);
        again.Until(() => again.games.isSignedIn);
        Assert.Equal("Zoë", again.games.playerName);
        Assert.Equal(game.games.playerId, again.games.playerId);
    }

    [Fact]
    public async Task The_settings_change_the_name_on_the_server_and_cancel_keeps_it()
    {
        using var server = new ServerHost();
        var net = Net(server);
        var dataDir = Directory.CreateTempSubdirectory("twinlink-name-test-").FullName;
        var game = new Game(dataDir, net);
        // Enter accepts the name the panel already holds, which is the login name.
        game.Enter();
        game.Until(() => Stored(dataDir) is { name: "tester", sent: true });

        game.Tap("Settings");
        game.Tap("playerName");
        var panel = game.panel!;
        Assert.Equal("tester", panel.field.text);
        // The typed name is left unconfirmed, so cancelling must discard it and leave "tester" in
        // place.
        game.Type("Nobody");
        game.Tap("nameCancel");
        Assert.Null(game.panel);
        Assert.Equal("tester", game.games.playerName);

        // Offline, the new name is kept and goes to the server when it can be reached.
        net.down = true;
        game.Tap("playerName");
        // The field goes from "tester" to "testerx", then gains an invisible U+200B and is
        // refused. The panel stays open with its text, so one Backspace takes off just that
        // character and the next Enter accepts "testerx".
        game.Type("x", clear: false);
        game.Type("\u200B", clear: false);
        game.Enter();
        Assert.Equal("The name holds a character\nthat cannot be shown (U+200B)", game.panel!.reason.text);
        game.world.input.Add(InputEvent.Press(Key.Backspace));
        game.Enter();
        Assert.Null(game.panel);
        // The new name is on disk but marked unsent, while the server still has the old one.
        Assert.Equal(new ChosenName("testerx", false), Stored(dataDir));
        Assert.Equal("tester", (await server.store.FindPlayerAsync(game.games.playerId!))!.name);

        net.down = false;
        // The first game gets no more steps in this test. The new one finds the unsent name on
        // disk and delivers it without asking again.
        var again = new Game(dataDir, net);
        Assert.Null(again.panel);
        again.Until(() => Stored(dataDir) is { sent: true });
        Assert.Equal("testerx", (await server.store.FindPlayerAsync(again.games.playerId!))!.name);
    }

    [Fact]
    public void A_game_started_on_a_play_screen_asks_at_the_menu_not_in_the_run()
    {
        using var server = new ServerHost();
        var net = Net(server);
        var game = new Game(Directory.CreateTempSubdirectory("twinlink-name-test-").FullName, net, mode: "normal");
        // Thirty frames are half a second of game time, long enough for a panel to have shown
        // itself in the run if it was going to.
        game.Frames(30);
        Assert.Null(game.panel);
        Assert.False(game.games.isSignedIn);
        // Find sees only active objects while the search below takes any, so together they show
        // that the settings button exists but is hidden.
        Assert.Null(game.Find("playerName"));
        Assert.NotNull(game.world.allObjects.FirstOrDefault(o => o.name == "playerName"));

        game.world.LoadScreen(TwinlinkGame.SCREEN_MENU);
        game.Frames(3);
        Assert.NotNull(game.panel);
        game.Enter();
        game.Until(() => game.games.isSignedIn);
    }

    /// <summary>
    /// No data directory and no service callback are given to Start, so the game runs without an
    /// online service.
    /// </summary>
    [Fact]
    public void Without_a_server_the_settings_have_no_name_button()
    {
        var world = TwinlinkGame.Start(new BootOptions { seed = 1, playerName = "tester", headless = true }, new MemoryPreferenceStore(),
            new SilentAudioDevice(), new RecordingAppControl(), new MemoryLog(), 540, 960, PlainAssets.Make());
        world.Step(Dt);
        MenuController.Instance!.tapSetting();
        world.Step(Dt);
        // Proves that the settings really opened. Without it the next check would also pass on a
        // panel that never appeared.
        Assert.Contains(world.allObjects, o => o.name == "panelSetting" && o.activeInHierarchy);
        Assert.DoesNotContain(world.allObjects, o => o.name == "playerName" && o.activeInHierarchy);
    }
}
