using Raylib_cs;
using Twinlink.Desktop.Audio;
using Twinlink.Desktop.Awake;
using Twinlink.Desktop.Cli;
using Twinlink.Desktop.Rendering;
using Twinlink.Engine;
using Twinlink.Game.App;
using Twinlink.Game.Content;
using Twinlink.Game.Kit;

namespace Twinlink.Desktop.Host;

/// <summary>The game in a window: Raylib's frame loop feeding the world, then drawing it.</summary>
public static class WindowRunner
{
    public const string Title = "Twinlink";

    /// <summary>Longest frame the game is told about; a stall (a dragged window, a slow disk) must not leap the game ahead.</summary>
    private const float MaxFrameSeconds = 0.1f;

    /// <summary>Longest sleep while nothing moves. The game's every-frame steps (the clock's bar, a
    /// hint's blink, answers from other threads, a stop asked for) are heard at least this often.</summary>
    private const double IdleRestSeconds = 0.1;

    public static int Run(HostOptions options, Func<IPreferenceStore> openPrefs, ILog log, StopSignal stop, StartupTimings timings)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Opening the window is the longest step of start-up, and nothing else needs it: the sound
        // card is opened, the settings read, the font looked up and the game put together on
        // worker threads meanwhile, at the size asked for (the frame loop tells the game the
        // window's real size before every frame). The sound card first and alone: opening it
        // silences stderr for a moment, and nothing of ours may be logging then.
        var cache = new ContentCache(CacheDirectory.DefaultPath(options.dataDir), log);
        // The music is read (or made) once the first game frame is up: on few cores it would
        // otherwise take its time from the window and the menu.
        var firstFrame = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var app = new DesktopAppControl(options.appId, log);
        var audioOpening = Task.Run(() => new AudioOpened(AudioStartup.Open(log)));
        var fontFile = Task.Run(() =>
        {
            audioOpening.Wait();
            return FontLookup.Find(cache, log);
        });
        // The settings are read before the game is built from them, and the window's remembered place with them.
        var prefsOpening = Task.Run(() =>
        {
            audioOpening.Wait();
            var p = openPrefs();
            return new PrefsRead(p, WindowPlacement.Stored.Read(p));
        });
        var starting = Task.Run(() =>
        {
            var (audio, audioOpened) = audioOpening.Result;
            var prefs = prefsOpening.Result.prefs;
            if (options.selfTestScene) return Session.Start(options, prefs, audio, app, log, options.window.width, options.window.height, null);
            var assets = GeneratedAssets.Describe(cache, loadMusic: audioOpened, musicAfter: firstFrame.Task);
            var session = Session.Start(options, prefs, audio, app, log, options.window.width, options.window.height, assets);
            ContentWarmer.Start(assets, cache);
            return session;
        });

        var icons = WindowIcon.Paint(cache);

        // Opened hidden, so it appears once, at the size and place it keeps.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(options.window.width, options.window.height, Title);
        if (!Raylib.IsWindowReady())
        {
            log.Tell("no window could be opened (is there a display? DISPLAY is "
                + (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : "unset") + "); --headless runs without one");
            // The game being put together is dropped; it must not touch the sound card after it closes.
            try { starting.Wait(); }
            catch (AggregateException) { }
            var (unused, opened) = audioOpening.Result;
            AudioStartup.Close(unused, opened);
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Set(icons.Result);
        Raylib.SetWindowMinSize(WindowSize.Min, WindowSize.Min);
        var (prefs, stored) = prefsOpening.Result;
        WindowPlacement.Apply(stored, options.windowGiven ? options.window : null);
        timings.Mark("window open");

        // Show the window at once; the game is finished behind it.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Colors.Background);
        Raylib.EndDrawing();
        timings.Mark("first frame presented");

        var font = GameFont.Load(log, fontFile.Result);
        var renderer = new Renderer(font);
        timings.Mark("font and renderer ready");
        var exitCode = 1;
        var awake = ScreenAwake.Open(log);
        try
        {
            Session session;
            try
            {
                session = starting.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                log.Tell($"the game could not start: {e}");
                return 1;
            }
            timings.Mark("game ready");
            exitCode = Loop(session, options, prefs, renderer, awake, log, stop, timings, firstFrame, out var watch);
            // REPLAY: the game has been closed as a quit closes it; the run plays in this window, then a
            // fresh game reads the player's store again and opens where the replay was asked for: the
            // menu, or the play screen whose panel asked (its saved game brings the panel back).
            while (watch)
            {
                var assets = session.world.Service<GameAssets>()!;
                var from = session.world.currentScreen switch
                {
                    TwinlinkGame.SCREEN_NORMAL => "normal",
                    TwinlinkGame.SCREEN_SURVIVAL => "survival",
                    _ => null,
                };
                var (audio, _) = audioOpening.Result;
                if (!ReplayRunner.Watch(session.library?.lastRun, assets, renderer, audio, log, stop, out var notice)) break;
                var again = options with { mode = from, demo = false, seed = null };
                try
                {
                    prefs = openPrefs();
                    session = Session.Start(again, prefs, audio, app, log, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), assets);
                }
                catch (Exception e)
                {
                    log.Tell($"the game could not start again after the replay: {e}");
                    return 1;
                }
                if (notice != null) Game.Kit.Toast.Show(session.world, notice);
                exitCode = Loop(session, again, prefs, renderer, awake, log, stop, null, null, out watch);
            }
        }
        finally
        {
            awake.Dispose();
            var (audio, audioOpened) = audioOpening.Result;
            AudioStartup.Close(audio, audioOpened);
            renderer.Dispose();
            font.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    // Results of the start-up tasks as classes: a task of a tuple has its code compiled at every start.
    private sealed record AudioOpened(IAudioDevice device, bool opened)
    {
        public AudioOpened((IAudioDevice device, bool opened) o) : this(o.device, o.opened) { }
    }

    private sealed record PrefsRead(IPreferenceStore prefs, WindowPlacement.Stored window);

    /// <summary>Plays the session until it ends; returns the exit code. With <paramref name="watch"/> the
    /// player asked to watch the last run: the session is closed and cleared, not ended, and the app goes on.
    /// <paramref name="timings"/> and <paramref name="firstFrame"/> are the first session's only.</summary>
    private static int Loop(Session session, HostOptions options, IPreferenceStore prefs, Renderer renderer, ScreenAwake awake, ILog log, StopSignal stop,
        StartupTimings? timings, TaskCompletionSource? firstFrame, out bool watch)
    {
        watch = false;
        var world = session.world;
        var library = session.library;
        using var input = new InputPump();
        using var raise = new RaiseRequests(options.dataDir, log);
        var crashed = false;
        // For measuring what a frame really costs: no frame-rate cap.
        var uncapped = Environment.GetEnvironmentVariable("TWINLINK_UNCAPPED") == "1";
        // For measuring a long demo's frames in less than its length: the game is told 1/60 s a
        // frame whatever the frame took, and frames follow each other without waiting.
        var fixedStep = Environment.GetEnvironmentVariable("TWINLINK_FIXED_STEP") == "1";
        uncapped |= fixedStep;
        // For comparing pictures and measuring what drawing costs: every frame drawn, changed or not.
        var drawAlways = Environment.GetEnvironmentVariable("TWINLINK_DRAW") == "always";
        // Frames drawn only where they changed and shown in those parts, where GL can show a part;
        // every frame whole for the comparisons above.
        var present = drawAlways ? null : PartPresent.Open();
        renderer.Forget();
        var frameTimes = new FrameTimes();
        var frameLog = FrameLog.FromEnvironment(prefs);
        var away = new AwayDrawing();
        // The loop keeps its own pace, sleeping until the next frame is due or input comes (see InputPump).
        Raylib.SetTargetFPS(0);
        var frameStart = Raylib.GetTime();
        var lastStep = frameStart;
        // How far ahead of the last step the loop meant to wake: a later wake is a stall, which the game hears of only in part.
        var planned = 1.0 / 60.0;
        world.RequestRedraw();
        // Wakes of the loop and the frames of them drawn, for a verbose run's summary.
        long loops = 0, drawnFrames = 0, drawnInParts = 0;
        try
        {
            while (!stop.requested)
            {
                if (Raylib.WindowShouldClose() || input.closeAsked) break;
                if (input.TakeFullscreenToggle()) Raylib.ToggleBorderlessWindowed();
                raise.Answer(Raylib.GetTime());

                frameTimes.Tick();
                frameLog?.Begin();
                // Timed here rather than by Raylib, whose frame ends only with a drawing; whole
                // microseconds, so the run's record codes such steps in a byte or two.
                var now = Raylib.GetTime();
                var fps = world.display.targetFrameRate;
                var rested = !fixedStep && fps > 0 && planned > 1.5 / fps;
                var real = fixedStep ? 1.0 / 60.0 : Math.Min(now - lastStep, rested ? planned + MaxFrameSeconds : MaxFrameSeconds);
                lastStep = now;
                // A rest of several frames is stepped as that many frames, so the game's clock and
                // routines see the steps they always do; the window's input goes to the last of them.
                var steps = rested ? Math.Max(1, (int)Math.Round(real * fps)) : 1;
                var done = false;
                for (var i = 0; i < steps && !done; i++)
                {
                    if (i == steps - 1) TakeWindowInput(input, world);
                    done = session.Step(Game.Runs.RunFormat.QuantiseStep((float)(real / steps)), real / steps);
                }
                awake.Follow(world);
                frameLog?.Stepped();

                // Only a change is drawn, or a picture the window lost. Away the world stands still, so
                // after what going away showed (the pause sign) nothing is drawn.
                var exposed = input.TakeExposed();
                var changed = world.TakeRedraw();
                var stillAway = !world.appActive && world.pausesWhenAway;
                var draw = drawAlways || exposed || changed;
                loops++;
                if (draw && present != null)
                {
                    var found = renderer.DrawChanges(world, all: exposed);
                    if (found != Rendering.Damage.Found.Nothing) drawnFrames++;
                    if (found == Rendering.Damage.Found.Parts) drawnInParts++;
                    present.Show(found, renderer.parts, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    draw = found != Rendering.Damage.Found.Nothing;
                    if (draw)
                    {
                        // As ending a drawing would have.
                        Raylib.PollInputEvents();
                        input.Sample(world.input);
                    }
                }
                else if (draw)
                {
                    drawnFrames++;
                    Raylib.BeginDrawing();
                    renderer.Draw(world);
                    Raylib.EndDrawing();
                    input.Sample(world.input); // ending a drawing polled the window
                }
                away.Frame(stillAway, draw, Raylib.GetTime(), log);
                frameLog?.End();
                if (session.frames == 1)
                {
                    timings?.Mark("first game frame presented");
                    firstFrame?.TrySetResult();
                }
                if (done) break;
                if (library?.TakeWatchRequest() == true)
                {
                    watch = true;
                    break;
                }
                if (uncapped || fps <= 0)
                {
                    frameStart = Raylib.GetTime();
                    continue;
                }
                frameStart = Math.Max(frameStart + 1.0 / fps, Raylib.GetTime() - 1.0 / fps);
                // While something moves the next frame comes on time; at rest the loop sleeps until the
                // next routine or delayed destruction is due, at most a rest's length, or until input.
                // Away the clock stands, so what was due stays due: the loop rests all the same.
                var rest = draw || world.redrawPending ? 0 : stillAway ? IdleRestSeconds : Math.Min(IdleRestSeconds, RealSecondsUntilDue(world));
                var until = Math.Max(frameStart, frameStart - 1.0 / fps + rest);
                planned = until - lastStep;
                input.WaitUntil(until, frameStart, world.input);
            }
            away.End(Raylib.GetTime(), log);
            // The game is over here, whichever way it ended; a replay watched next is not play.
            awake.Hold(false);
            // The size Raylib reports is the one its last poll heard of; a resize since (just before a
            // quit, on a busy machine) is taken in first.
            Raylib.PollInputEvents();
            WindowPlacement.Remember(prefs);
            if (!watch && options.screenshot != null && !WriteScreenshot(world, renderer, input, options.screenshot, log)) crashed = true;
            if (options.verbose)
            {
                log.Log(frameTimes.Summary());
                log.Log($"loop: {loops} wakes for {session.frames} frames stepped, {drawnFrames} drawn, {drawnInParts} of them in parts"
                    + (renderer.pixelsOfFrames > 0 ? $" ({100.0 * renderer.pixelsDrawn / renderer.pixelsOfFrames:0.0}% of their pixels)" : ""));
            }
            frameLog?.Write();
        }
        catch (Exception e)
        {
            log.Tell($"stopped by an error in frame {session.frames + 1}: {e}");
            crashed = true;
        }
        if (!watch || crashed)
        {
            watch = false;
            return session.End(crashed);
        }
        if (!session.Close())
        {
            watch = false;
            return 1;
        }
        session.Clear();
        return 0;
    }

    /// <summary>The window's events, size and focus as they stand, into the world's input for the frame about to be stepped.</summary>
    private static void TakeWindowInput(InputPump input, Engine.World world)
    {
        // Polled last thing: the events that ended a rest are still unread, and anything later is taken too.
        Raylib.PollInputEvents();
        input.Sample(world.input);
        var (w, h) = (Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        if (w != world.display.screenWidth || h != world.display.screenHeight) world.input.Add(InputEvent.Resize(w, h));
        if (input.SampleFocus(world.input)) world.RequestRedraw();
    }

    /// <summary>Real seconds until the world has something due; a stopped game clock has nothing due.</summary>
    private static double RealSecondsUntilDue(Engine.World world)
    {
        var due = world.secondsUntilDue;
        if (due <= 0) return 0;
        var scale = world.clock.timeScale;
        return scale > 0 ? due / scale : double.PositiveInfinity;
    }

    /// <summary>Writes the frame on the window; draws the final state once more and writes that before
    /// it is presented when the window's picture is not the world's (a resize since, a change not drawn while away).</summary>
    private static bool WriteScreenshot(Engine.World world, Renderer renderer, InputPump input, string path, ILog log)
    {
        var current = !world.redrawPending && Raylib.GetScreenWidth() == world.display.screenWidth
            && Raylib.GetScreenHeight() == world.display.screenHeight;
        // What the window shows is what the player saw: a change the loop failed to draw shows here.
        if (current && input.WindowPicture() is var (w, h, rgba) && w == world.display.screenWidth && h == world.display.screenHeight)
            return Screenshot.Write(path, w, h, rgba);
        Raylib.BeginDrawing();
        renderer.Draw(world);
        var ok = Screenshot.Capture(path);
        Raylib.EndDrawing();
        if (!ok) log.Tell($"screenshot: could not write {path}");
        return ok;
    }

    /// <summary>Wall time between the starts of successive frames, summarised at the end of a verbose run.</summary>
    private sealed class FrameTimes
    {
        private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
        // A growing array: a list of doubles is compiled at every start.
        private double[] ms = new double[256];
        private int count;
        private double last = -1;

        public void Tick()
        {
            var now = clock.Elapsed.TotalMilliseconds;
            if (last >= 0)
            {
                if (count == ms.Length) Array.Resize(ref ms, count * 2);
                ms[count++] = now - last;
            }
            last = now;
        }

        public string Summary()
        {
            if (count == 0) return "frames: none";
            var sorted = ms[..count];
            Array.Sort(sorted);
            double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
            var c = System.Globalization.CultureInfo.InvariantCulture;
            return $"frames: {sorted.Length} timed, median {At(0.5).ToString("0.00", c)} ms, p99 {At(0.99).ToString("0.00", c)} ms, max {sorted[^1].ToString("0.00", c)} ms";
        }
    }
}
