using Twinlink.Engine;
using Twinlink.Game.Shell;

namespace Twinlink.Game.Runs;

/// <summary>Records every run of the live game into the runs folder: from the build of a play
/// screen until the screen is left or the app quits. Each run starts on a seed of its own, drawn
/// from the game's random source (the first one is the --seed given), so it can be played again
/// from its header alone.</summary>
public sealed class RunRecorder : IInputTap
{
    private readonly World world;
    private readonly RunsFolder folder;
    private readonly SeededRandom random;
    private readonly BootOptions options;
    private int? nextSeed;

    private RunWriter? writer;
    private string? mode;
    private string? path;
    private long frames;
    private long best;
    private ulong lastHash;
    private RunCounters lastCounters;
    private GameCounters? startCounters;
    private double startTime;

    private RunRecorder(World world, RunsFolder folder, SeededRandom random, BootOptions options)
    {
        this.world = world;
        this.folder = folder;
        this.random = random;
        this.options = options;
        nextSeed = options.seed;
    }

    /// <summary>Starts recording the world's runs; call it before the first screen is built.
    /// A world whose chance cannot be reseeded is not recorded.</summary>
    public static RunRecorder? Attach(World world, RunsFolder folder)
    {
        if (world.random is not SeededRandom random) return null;
        var recorder = new RunRecorder(world, folder, random, world.Service<BootOptions>() ?? new BootOptions());
        world.inputTap = recorder;
        world.screenLoading += recorder.ScreenLoading;
        return recorder;
    }

    /// <summary>The file of the run being recorded, or the last one finished.</summary>
    public string? currentPath => path;

    /// <summary>Seconds spent recording so far (writing, hashing), for the cost it adds to a frame.</summary>
    public double secondsSpent => spent.Elapsed.TotalSeconds;

    private readonly System.Diagnostics.Stopwatch spent = new();

    private void ScreenLoading(int screen)
    {
        Finish();
        var m = screen switch
        {
            TwinlinkGame.SCREEN_NORMAL => "normal",
            TwinlinkGame.SCREEN_SURVIVAL => "survival",
            _ => null,
        };
        if (m != null) Begin(m);
    }

    private void Begin(string m)
    {
        spent.Start();
        var seed = nextSeed ?? random.Range(0, int.MaxValue);
        nextSeed = null;
        random.Reseed(seed);
        var assets = world.Service<GameAssets>();
        var header = new RunHeader
        {
            mode = m,
            seed = seed,
            clock = world.clock.state,
            screenWidth = world.display.screenWidth,
            screenHeight = world.display.screenHeight,
            gamesOffline = options.gamesOffline,
            videoFails = options.videoFails,
            pictures = assets?.spriteItem.Length ?? 32,
            backgrounds = assets?.spriteBG.Length ?? 6,
            startedUnixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            prefs = Snapshot(world.prefs),
        };
        try
        {
            path = folder.NewRunPath(m, DateTimeOffset.UtcNow);
            writer = new RunWriter(RunsFolder.CreateFile(path), header);
            mode = m;
            frames = 0;
            best = 0;
            lastHash = 0;
            startCounters = Copy(world.Service<GameCounters>());
            startTime = world.clock.time;
            world.ResetTap();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.log.Log($"runs: cannot record into {folder.path} ({e.Message}); this run is not recorded");
            writer = null;
        }
        spent.Stop();
    }

    internal static List<KeyValuePair<string, object>> Snapshot(IPreferenceStore prefs) =>
        prefs is PreferenceValues values
            ? values.snapshot.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList()
            : new List<KeyValuePair<string, object>>();

    private static GameCounters? Copy(GameCounters? c) => c == null ? null : new GameCounters
    {
        levels = c.levels,
        waves = c.waves,
        pairs = c.pairs,
        gameOvers = c.gameOvers,
    };

    public void OnInput(in InputEvent e)
    {
        if (writer == null) return;
        spent.Start();
        try { writer.Input(e); }
        catch (Exception x) when (Failed(x)) { }
        if (e.kind == InputEventKind.Quit) Finish();
        spent.Stop();
    }

    public void OnFrame(float dt)
    {
        if (writer == null) return;
        spent.Start();
        frames++;
        try { writer.Frame(dt); }
        catch (Exception x) when (Failed(x)) { }
        spent.Stop();
    }

    public void OnFrameStepped()
    {
        if (writer == null || mode == null) return;
        spent.Start();
        lastHash = RunState.Hash(world, mode);
        best = Math.Max(best, RunState.Score(world, mode));
        // Taken every frame: when the screen is left its controller is gone before the run ends.
        lastCounters = RunState.Counters(world, mode, frames, best, startCounters, startTime);
        var hashEvery = RunFormat.HashEvery;
        if (frames % hashEvery == 0)
        {
            try
            {
                writer.Hash(frames, lastHash);
                // Every few seconds what was played reaches the disk.
                if (frames % (hashEvery * 2) == 0) writer.Flush();
            }
            catch (Exception x) when (Failed(x)) { }
        }
        spent.Stop();
    }

    /// <summary>A failed write stops this run's recording; the game plays on.</summary>
    private bool Failed(Exception e)
    {
        if (e is not (IOException or UnauthorizedAccessException or ObjectDisposedException)) return false;
        world.log.Log($"runs: recording stopped ({e.Message})");
        try { writer?.Dispose(); }
        catch (IOException) { }
        writer = null;
        return true;
    }

    /// <summary>Closes the run in progress: its last check, its end record, then the folder's rotation.</summary>
    public void Finish()
    {
        if (writer == null || mode == null) return;
        var wasRunning = spent.IsRunning;
        spent.Start();
        var counters = frames > 0 ? lastCounters : RunState.Counters(world, mode, 0, 0, startCounters, startTime);
        try
        {
            if (frames > 0 && frames % RunFormat.HashEvery != 0) writer.Hash(frames, lastHash);
            writer.End(counters);
            writer.Dispose();
        }
        catch (Exception x) when (Failed(x)) { }
        writer = null;
        if (path != null) world.Service<IRunListener>()?.RunFinished(folder.Finished(path, mode, counters, world.log), mode, counters.best);
        mode = null;
        if (!wasRunning) spent.Stop();
    }
}
