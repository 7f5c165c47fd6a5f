using System.Diagnostics;
using Twinlink.Desktop.Cli;
using Twinlink.Desktop.SelfTest;
using Twinlink.Engine;
using Twinlink.Game.Runs;
using Twinlink.Game.Shell;

namespace Twinlink.Desktop.Host;

/// <summary>One run of the game as both hosts share it: the world, when to stop, and what is
/// printed at the end.</summary>
public sealed class Session
{
    private readonly HostOptions options;
    private readonly IPreferenceStore prefs;
    private readonly ILog log;
    private readonly Stopwatch wall;

    private Session(HostOptions options, IPreferenceStore prefs, ILog log, World world, Stopwatch wall)
    {
        this.options = options;
        this.prefs = prefs;
        this.log = log;
        this.world = world;
        this.wall = wall;
        counters = world.Service<GameCounters>() ?? new GameCounters();
    }

    public World world { get; }
    public GameCounters counters { get; }

    /// <summary>Frames stepped so far.</summary>
    public long frames { get; private set; }

    public static Session Start(HostOptions options, IPreferenceStore prefs, IAudioDevice audio, IAppControl app, ILog log,
        int screenWidth, int screenHeight, GameAssets? assets)
    {
        var wall = Stopwatch.StartNew();
        var boot = new BootOptions
        {
            seed = options.seed,
            mode = options.mode,
            date = options.date,
            demo = options.demo,
            demoPace = options.demoPace,
            levels = options.levels,
            waves = options.waves,
            headless = options.headless,
            applicationId = options.appId,
            dataDir = options.dataDir,
            playerName = options.player,
            gamesOffline = options.offline,
            videoFails = options.noVideo,
            server = options.server,
            fileWriter = (prefs as FilePreferenceStore)?.writer,
            storeLog = (log as HostLog)?.told,
        };
        var world = options.selfTestScene
            ? SelfTestScene.Build(prefs, audio, app, log, screenWidth, screenHeight)
            : TwinlinkGame.Start(boot, prefs, audio, app, log, screenWidth, screenHeight, assets ?? GeneratedAssets.Describe(null, loadMusic: false),
                beforeFirstScreen: w =>
                {
                    var runs = RunsFolder.In(options.dataDir);
                    // A run can be watched where there is a window to show it in.
                    w.SetService(new RunLibrary(runs, canWatch: !options.headless));
                    // Off only to measure what recording costs against a run without it.
                    if (Environment.GetEnvironmentVariable("TWINLINK_NO_RECORD") != "1" && RunRecorder.Attach(w, runs) is { } recorder)
                        w.SetService(recorder);
                });
        return new Session(options, prefs, log, world, wall);
    }

    /// <summary>Steps one frame; true when the run should end after it.</summary>
    private readonly Stopwatch stepping = new();

    /// <summary>Wall seconds spent inside the world's frames.</summary>
    public double stepSeconds => stepping.Elapsed.TotalSeconds;

    public bool Step(float dt, double realDt)
    {
        stepping.Start();
        world.Step(dt, realDt);
        stepping.Stop();
        frames++;
        return Done();
    }

    public bool Done() =>
        world.quitRequested
        || counters.finished
        || (options.frames > 0 && frames >= options.frames);

    /// <summary>The player's recorded runs, and the wish to watch one.</summary>
    public RunLibrary? library => world.Service<RunLibrary>();

    /// <summary>Ends the game as quitting the app does: the run being recorded is closed, the store
    /// saved, and the last save waited for. False when that failed (it is told).</summary>
    public bool Close()
    {
        try
        {
            world.Quit();
            prefs.Save();
            // Reports still on their way get a moment; those that do not make it wait in the outbox.
            (world.Service<Twinlink.Game.Services.IGamesService>() as Twinlink.Game.Services.Online.OnlineGamesService)?.Drain(TimeSpan.FromSeconds(5));
            // The run is over once the last save is on disk.
            (prefs as FilePreferenceStore)?.writer?.Flush();
            return true;
        }
        catch (Exception e)
        {
            log.Tell($"error while quitting: {e}");
            return false;
        }
    }

    /// <summary>Takes away every object of the closed game, so nothing of it goes on sounding or
    /// holds the game's single instances once another world is played.</summary>
    public void Clear()
    {
        foreach (var o in world.allObjects.Where(o => o.Parent == null).ToList()) world.DestroyNow(o);
    }

    /// <summary>Ends the run as quitting the app does (see <see cref="Close"/>), and prints the counters
    /// when the run was one for scripts. Returns the exit code.</summary>
    public int End(bool crashed)
    {
        if (!Close()) crashed = true;
        if (options.printsCounters)
        {
            counters.frames = frames;
            counters.exceptions = world.exceptionCount;
            counters.simulatedSeconds = world.clock.time;
            counters.wallSeconds = wall.Elapsed.TotalSeconds;
            if (options.verbose && world.Service<RunRecorder>() is { } recorder) log.Log(recorder.Summary(stepSeconds, world.clock.time));
            Console.Out.WriteLine(counters.ToJson());
            Console.Out.Flush();
        }
        return crashed ? 1 : 0;
    }
}
