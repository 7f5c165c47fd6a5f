using Raylib_cs;
using Twinlink.Desktop.Audio;
using Twinlink.Desktop.Cli;
using Twinlink.Desktop.Rendering;
using Twinlink.Engine;
using Twinlink.Game.Runs;

namespace Twinlink.Desktop.Host;

/// <summary>The game in a window: Raylib's frame loop feeding the world, then drawing it.</summary>
public static class WindowRunner
{
    public const string Title = "Twinlink";

    /// <summary>Longest frame the game is told about; a stall (a dragged window, a slow disk) must not leap the game ahead.</summary>
    private const float MaxFrameSeconds = 0.1f;

    public static int Run(HostOptions options, IPreferenceStore prefs, ILog log, StopSignal stop, StartupTimings timings)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.window.width, options.window.height, Title);
        if (!Raylib.IsWindowReady())
        {
            log.Log("no window could be opened (is there a display? DISPLAY is "
                + (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : "unset") + "); --headless runs without one");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowSize.Min, WindowSize.Min);
        timings.Mark("window open");

        // Show the window at once; the game is put together behind it.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Colors.Background);
        Raylib.EndDrawing();
        timings.Mark("first frame presented");

        var (audio, audioOpened) = AudioStartup.Open(log);
        var font = GameFont.Load(log);
        var renderer = new Renderer(font);
        var app = new DesktopAppControl(options.appId, log);
        var exitCode = 1;
        try
        {
            while (true)
            {
                Session session;
                try
                {
                    session = Session.Start(options, prefs, audio, app, log, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                }
                catch (Exception e)
                {
                    log.Log($"the game could not start: {e}");
                    return 1;
                }
                timings.Mark("game ready");
                (exitCode, var watch) = Loop(session, options, renderer, log, stop, timings);
                if (watch == null || exitCode != 0) break;
                // "Watch the last run": the game has ended and saved; the run plays, then the menu comes back.
                session.Clear();
                log.Log($"replay: watching {Path.GetFileName(watch)}");
                if (!ReplayRunner.Watch(watch, renderer, audio, log, stop)) break;
                options = options with { mode = null, demo = false };
            }
        }
        finally
        {
            AudioStartup.Close(audio, audioOpened);
            renderer.Dispose();
            font.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>Plays until the game ends; the exit code, and the run the player asked to watch, if that ended it.</summary>
    private static (int exitCode, string? watch) Loop(Session session, HostOptions options, Renderer renderer, ILog log, StopSignal stop, StartupTimings timings)
    {
        string? watch = null;
        var library = session.world.Service<Game.Runs.RunLibrary>();
        var world = session.world;
        var focus = new FocusWatch();
        var fps = -1;
        var crashed = false;
        // For measuring what a frame really costs: no frame-rate cap.
        var uncapped = Environment.GetEnvironmentVariable("TWINLINK_UNCAPPED") == "1";
        var frameTimes = new FrameTimes();
        try
        {
            while (!stop.requested)
            {
                if (Raylib.WindowShouldClose()) break;
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();

                world.display.screenWidth = Math.Max(1, Raylib.GetScreenWidth());
                world.display.screenHeight = Math.Max(1, Raylib.GetScreenHeight());
                var want = uncapped ? 0 : world.display.targetFrameRate;
                if (want != fps)
                {
                    fps = want;
                    Raylib.SetTargetFPS(Math.Max(0, fps));
                }
                frameTimes.Tick();
                if (focus.Changed(Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized(), out var active))
                    world.PauseApp(!active);

                world.input.Feed(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsKeyPressed(KeyboardKey.Escape));
                var real = Raylib.GetFrameTime();
                // Whole microseconds: the run's record codes such steps in a byte or two.
                var done = session.Step(RunFormat.QuantiseStep(Math.Min(real, MaxFrameSeconds)), real);

                Raylib.BeginDrawing();
                renderer.Draw(world);
                Raylib.EndDrawing();
                if (session.frames == 1) timings.Mark("first game frame presented");
                if (done) break;
                if (library?.TakeWatchRequest() is { } file)
                {
                    watch = file;
                    break;
                }
            }
            if (options.screenshot != null && !WriteScreenshot(world, renderer, options.screenshot, log)) crashed = true;
            if (timings.verbose) log.Log(frameTimes.Summary());
        }
        catch (Exception e)
        {
            log.Log($"stopped by an error in frame {session.frames + 1}: {e}");
            crashed = true;
        }
        return (session.End(crashed), watch);
    }

    /// <summary>Draws the final state once more and writes it out before it is presented.</summary>
    private static bool WriteScreenshot(Engine.World world, Renderer renderer, string path, ILog log)
    {
        Raylib.BeginDrawing();
        renderer.Draw(world);
        var ok = Screenshot.Capture(path);
        Raylib.EndDrawing();
        if (!ok) log.Log($"screenshot: could not write {path}");
        return ok;
    }

    /// <summary>Wall time between the starts of successive frames, summarised at the end of a verbose run.</summary>
    private sealed class FrameTimes
    {
        private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
        private readonly List<double> ms = new();
        private double last = -1;

        public void Tick()
        {
            var now = clock.Elapsed.TotalMilliseconds;
            if (last >= 0) ms.Add(now - last);
            last = now;
        }

        public string Summary()
        {
            if (ms.Count == 0) return "frames: none";
            var sorted = ms.OrderBy(v => v).ToArray();
            double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
            var c = System.Globalization.CultureInfo.InvariantCulture;
            return $"frames: {sorted.Length} timed, median {At(0.5).ToString("0.00", c)} ms, p99 {At(0.99).ToString("0.00", c)} ms, max {sorted[^1].ToString("0.00", c)} ms";
        }
    }

    /// <summary>Reports when the window gains or loses the player (focus, minimise); it starts active.</summary>
    private sealed class FocusWatch
    {
        private bool active = true;

        public bool Changed(bool now, out bool isActive)
        {
            isActive = now;
            if (now == active) return false;
            active = now;
            return true;
        }
    }
}
