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

    /// <summary>Seconds spent recording frames so far (coding, hashing, writing), for the cost it adds to a frame.</summary>
    public double secondsSpent => spent.Elapsed.TotalSeconds;

    private readonly System.Diagnostics.Stopwatch spent = new();

    /// <summary>Pushing what was written to the file, every two seconds of play (part of <see cref="spent"/>).</summary>
    private readonly System.Diagnostics.Stopwatch flushing = new();

    /// <summary>Opening and closing run files (the first time also loads the compressor).</summary>
    private readonly System.Diagnostics.Stopwatch openClose = new();

    /// <summary>Bytes written to run files so far, and frames recorded.</summary>
    public long bytesWritten { get; private set; }

    public long framesRecorded { get; private set; }

    /// <summary>One line on what recording cost: its share of the frames' time, and its bytes per minute of play.</summary>
    public string Summary(double frameSeconds, double playedSeconds)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        var share = frameSeconds > 0 ? 100.0 * secondsSpent / frameSeconds : 0;
        var perFrame = framesRecorded > 0 ? 1e6 * secondsSpent / framesRecorded : 0;
        var perMinute = playedSeconds > 0 ? bytesWritten * 60.0 / playedSeconds : 0;
        return string.Create(c, $"runs: recording took {share:0.00}% of the frames' time ({perFrame:0.00} us a frame, {flushing.Elapsed.TotalMilliseconds:0.0} ms of it pushing to disk; opening and closing run files {openClose.Elapsed.TotalMilliseconds:0.0} ms), {bytesWritten} bytes for {framesRecorded} frames, {perMinute:0} bytes a minute of play");
    }

    private void ScreenLoading(int screen)
    {
        Finish();
        var m = screen switch
        {
            TwinlinkGame.SCREEN_NORMAL => "normal",
            TwinlinkGame.SCREEN_SURVIVAL => "survival",
            TwinlinkGame.SCREEN_DAILY => "daily",
            _ => null,
        };
        if (m != null) Begin(m);
    }

    private void Begin(string m)
    {
        openClose.Start();
        // A daily run is the day's: its seed hangs on the date alone, whatever --seed said, and it
        // ranks on the day's ticket (the day's first attempt only; practice takes none).
        var day = m == "daily" ? MenuController.dailyDayOf(world) : null;
        var tickets = world.Service<IRunTickets>();
        RunTicket? ticket;
        int seed;
        if (day != null)
        {
            seed = Daily.DailyDay.Seed(day);
            ticket = Daily.DailyController.isPractice(world.prefs, day, world.log) ? null : tickets?.TakeSeeded(m, seed);
        }
        else
        {
            // A ranked run plays on the seed the server chose for it.
            ticket = tickets?.Take(m);
            seed = ticket?.seed ?? nextSeed ?? random.Range(0, int.MaxValue);
            nextSeed = null;
        }
        random.Reseed(seed);
        var assets = world.Service<GameAssets>();
        var header = new RunHeader
        {
            mode = m,
            day = day,
            seed = seed,
            clock = world.clock.state,
            screenWidth = world.display.screenWidth,
            screenHeight = world.display.screenHeight,
            teaches = options.teaches,
            gamesOffline = options.gamesOffline,
            videoFails = options.videoFails,
            pictures = assets?.spriteItem.Length ?? 32,
            backgrounds = assets?.spriteBG.Length ?? 6,
            startedUnixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            prefs = Snapshot(world.prefs),
            ticket = ticket?.id,
        };
        try
        {
            path = folder.NewRunPath(m, DateTimeOffset.UtcNow);
            writer = new RunWriter(RunsFolder.CreateFile(path), header);
            mode = m;
            frames = 0;
            best = 0;
            lastHash = 0;
            endTakenAt = -1;
            cutPending = false;
            bestAtCut = 0;
            cutHashAt = -1;
            startCounters = Copy(world.Service<GameCounters>());
            startTime = world.clock.time;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.log.Log($"runs: cannot record into {folder.path} ({e.Message}); this run is not recorded");
            writer = null;
        }
        openClose.Stop();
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
        spent.Stop();
    }

    public void OnQuit()
    {
        if (writer == null) return;
        // The app quits between frames, before anything hears of it: the state is the last frame's.
        TakeEnd();
        try { writer.Quit(); }
        catch (Exception x) when (Failed(x)) { }
        Finish();
    }

    public void OnFrame(float dt)
    {
        if (writer == null) return;
        spent.Start();
        frames++;
        framesRecorded++;
        try { writer.Frame(dt); }
        catch (Exception x) when (Failed(x)) { }
        spent.Stop();
    }

    public void OnFrameStepped()
    {
        if (writer == null || mode == null) return;
        spent.Start();
        best = Math.Max(best, RunState.Score(world, mode));
        // What the run started from (a resumed game's score) was earned before it: no part for that.
        if (frames <= 2) bestAtCut = best;
        var check = frames % RunFormat.HashEvery == 0;
        // When the screen is left its controller is gone before the run ends: the end is taken now.
        if (check || world.screenLoadPending) TakeEnd();
        if (check)
        {
            try
            {
                writer.Hash(frames, lastHash);
                // Every few seconds what was played reaches the disk.
                if (frames % (RunFormat.HashEvery * 2) == 0)
                {
                    flushing.Start();
                    writer.Flush();
                    flushing.Stop();
                }
            }
            catch (Exception x) when (Failed(x)) { }
        }
        if (cutPending) Cut(check);
        spent.Stop();
    }

    private bool cutPending;
    private long bestAtCut;
    private Task cutting = Task.CompletedTask;

    /// <summary>Parts cut so far (each handed to the listener a moment later, off the frame loop).</summary>
    public int partsCut { get; private set; }
    private long cutHashAt = -1;

    /// <summary>Asks for the run so far as a whole file, taken when this frame ends (a result is
    /// reported inside a frame, before the game has saved what it earned).</summary>
    public void RequestCut()
    {
        if (writer != null && mode != null) cutPending = true;
    }

    /// <summary>The file so far, closed with this frame's check and counters; only when the
    /// result rose since the last part, so a report that earned nothing sends nothing.</summary>
    private void Cut(bool hashed)
    {
        cutPending = false;
        if (writer == null || mode == null || path == null || best <= bestAtCut) return;
        bestAtCut = best;
        partsCut++;
        TakeEnd();
        byte[] sofar;
        try
        {
            if (!hashed) writer.Hash(frames, lastHash);
            cutHashAt = frames;
            writer.Flush();
            sofar = RunsFolder.Read(path);
        }
        catch (Exception x) when (Failed(x)) { return; }
        var (m, counters, listener, log) = (mode, lastCounters, world.Service<IRunListener>(), world.log);
        if (listener == null) return;
        // Reading the file back and closing the copy is off the frame loop, one part after another.
        cutting = cutting.ContinueWith(_ =>
        {
            try
            {
                var run = RunReader.Read(new MemoryStream(sofar, writable: false));
                run.end = counters;
                using var part = new MemoryStream();
                RunWriter.Write(part, run);
                listener.RunCut(part.ToArray(), m, counters.best);
            }
            catch (RunFileException e)
            {
                log.Log($"runs: the run so far could not be read back to send ({e.Message})");
            }
        }, TaskScheduler.Default);
    }

    private long endTakenAt = -1;

    /// <summary>The hash and counters as the run stands after its last frame.</summary>
    private void TakeEnd()
    {
        if (endTakenAt == frames || mode == null) return;
        endTakenAt = frames;
        lastHash = RunState.Hash(world, mode);
        lastCounters = RunState.Counters(world, mode, frames, best, startCounters, startTime);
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
        var wasRunning = openClose.IsRunning;
        openClose.Start();
        TakeEnd();
        var counters = lastCounters;
        try
        {
            if (frames > 0 && frames % RunFormat.HashEvery != 0 && frames != cutHashAt) writer.Hash(frames, lastHash);
            writer.End(counters);
            writer.Dispose();
        }
        catch (Exception x) when (Failed(x)) { }
        writer = null;
        if (path != null && File.Exists(path)) bytesWritten += new FileInfo(path).Length;
        if (path != null)
        {
            // Filed (marked best, the folder pruned) whether or not anyone listens for finished runs.
            path = folder.Finished(path, mode, counters, world.log);
            world.Service<IRunListener>()?.RunFinished(path, mode, counters.best);
        }
        mode = null;
        if (!wasRunning) openClose.Stop();
    }
}
