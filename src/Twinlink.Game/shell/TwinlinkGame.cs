using Twinlink.Engine;

namespace Twinlink.Game.Shell;

/// <summary>Builds the running game: the world with its screens, its lasting single instances and its first screen.</summary>
public static class TwinlinkGame
{
    public const int SCREEN_MENU = 0;
    public const int SCREEN_NORMAL = 1;
    public const int SCREEN_SURVIVAL = 2;

    public static World Start(BootOptions options, IPreferenceStore prefs, IAudioDevice audio, IAppControl app, ILog log,
        int screenWidth, int screenHeight, GameAssets? assets = null)
    {
        // The game plays itself in the normal mode unless told otherwise.
        if (options.demo && options.mode == null) options = new BootOptions
        {
            seed = options.seed, mode = "normal", demo = true, levels = options.levels, waves = options.waves,
            headless = options.headless, applicationId = options.applicationId,
        };
        var random = options.seed is { } seed ? new SeededRandom(seed) : new SeededRandom();
        var world = new World(prefs, random, log, audio, app);
        world.display.screenWidth = screenWidth;
        world.display.screenHeight = screenHeight;
        world.SetService(new GameCounters());

        world.SetService(assets ?? GeneratedAssets.Make());
        // A new run has its own level table and level number.
        Board.LevelConfig.Instance = new Board.LevelConfig();
        world.SetService(options);
        Screens.Register(world);
        var first = options.mode switch
        {
            "normal" => SCREEN_NORMAL,
            "survival" => SCREEN_SURVIVAL,
            _ => SCREEN_MENU,
        };
        world.LoadScreenNow(first);
        return world;
    }
}
