using Twinlink.Engine;
using Twinlink.Game.Services;
using Twinlink.Game.Services.Online;

namespace Twinlink.Game.Shell;

/// <summary>Builds the running game: the world with its screens, its lasting single instances and its first screen.</summary>
public static class TwinlinkGame
{
    public const int SCREEN_MENU = 0;
    public const int SCREEN_NORMAL = 1;
    public const int SCREEN_SURVIVAL = 2;
    public const int SCREEN_DAILY = 3;

    public static World Start(BootOptions options, IPreferenceStore prefs, IAudioDevice audio, IAppControl app, ILog log,
        int screenWidth, int screenHeight, GameAssets? assets = null, Action<World>? beforeFirstScreen = null)
    {
        // The game plays itself in the normal mode unless told otherwise.
        if (options.demo && options.mode == null) options = options with { mode = "normal" };
        var random = options.seed is { } seed ? new SeededRandom(seed) : new SeededRandom();
        var world = new World(prefs, random, log, audio, app);
        world.display.screenWidth = screenWidth;
        world.display.screenHeight = screenHeight;
        world.SetService(new GameCounters());
        AwaySetting.load(world);
        world.SetService(PlayerAids.Load(prefs, log));

        world.SetService(assets ?? GeneratedAssets.Make());
        // A new run has its own level table and level number.
        Board.LevelConfig.Instance = new Board.LevelConfig();
        world.SetService(options);
        SetUpServices(world, options, log);
        Screens.Register(world);
        var first = options.mode switch
        {
            "normal" => SCREEN_NORMAL,
            "survival" => SCREEN_SURVIVAL,
            "daily" => SCREEN_DAILY,
            _ => SCREEN_MENU,
        };
        // A run's recorder or player takes its place here, before anything of the first screen exists.
        beforeFirstScreen?.Invoke(world);
        world.LoadScreenNow(first);
        return world;
    }

    /// <summary>The leaderboard server: --server, else the stored setting; none keeps the local boards.</summary>
    private static Uri? OnlineServer(World world, BootOptions options)
    {
        var text = options.server ?? world.prefs.GetString(OnlineGamesService.ServerSetting, "");
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (Uri.TryCreate(text.EndsWith('/') ? text : text + "/", UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https") return uri;
        world.log.Log($"online: '{text}' is not an http or https URL; keeping the local leaderboards");
        return null;
    }

    /// <summary>The games service and the rewarded video a desktop player really has.</summary>
    private static void SetUpServices(World world, BootOptions options, ILog log)
    {
        ILeaderboardStore store = options.dataDir != null ? new FileLeaderboardStore(options.dataDir, options.storeLog ?? log, options.fileWriter) : new MemoryLeaderboardStore();
        var player = string.IsNullOrWhiteSpace(options.playerName) ? Environment.UserName : options.playerName!;
        if (OnlineServer(world, options) is { } server && options.dataDir != null)
        {
            // A user name the server would refuse is not sent: the player shows as "player" until
            // they give --player a name it takes.
            if (!PlayerNames.TryClean(player, out var clean, out var why))
            {
                log.Log($"online: the name '{player}' cannot be used on the server ({why}); playing as 'player'");
                clean = "player";
            }
            // Only a player at a window can answer the name panel.
            var online = new OnlineGamesService(world, server, options.dataDir, clean, log) { asksForName = !options.headless && !options.demo };
            world.SetService<IGamesService>(online);
            world.SetService<Runs.IRunListener>(online);
            world.SetService<Runs.IRunTickets>(online);
        }
        else
        {
            var games = new LocalGamesService(world, store, player, options.gamesOffline);
            games.showScreen = (id, ranked, me) => LeaderboardOverlay.Show(world, id, ranked, me);
            world.SetService<IGamesService>(games);
        }
        world.SetService<IRewardedVideoService>(new LocalRewardedVideoService(world, options.videoFails));
    }
}
