using Raylib_cs;
using Twinlink.Desktop.Audio;
using Twinlink.Desktop.Cli;
using Twinlink.Desktop.Rendering;
using Twinlink.Engine;
using Twinlink.Game.Kit;
using Twinlink.Game.Runs;

namespace Twinlink.Desktop.Host;

/// <summary>`--replay FILE`: plays a recorded run headless as fast as it goes, or in the window at its
/// own pace (Space pauses, + and - change the speed from 0.25x to 8x, Esc stops). Either way it ends
/// with the usual JSON line and the verdict. Nothing of the player's saved data is read or written.</summary>
public static class ReplayRunner
{
    private static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f, 8f };

    public static int Run(HostOptions options, ILog log, StopSignal stop)
    {
        if (Load(options.replay!, out var why) is not { } run)
        {
            Console.Error.WriteLine($"twinlink: --replay {options.replay}: {why}");
            return CommandLine.UsageError;
        }
        if (run.header.gameVersion != RunFormat.GameVersion)
            log.Log($"replay: recorded by Twinlink {run.header.gameVersion}; played by {RunFormat.GameVersion} under the same rules");

        if (options.headless)
        {
            var result = RunReplayer.Replay(run);
            Console.Out.WriteLine(result.ToJson());
            return result.verified ? 0 : result.refused ? CommandLine.UsageError : 1;
        }
        // Without a display the window library would crash the process; one line says why instead.
        if (!DisplayCheck.Available(out var noDisplay))
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        try { return Window(run, options, log, stop); }
        catch (Exception e)
        {
            // Said whatever the verbosity: the one line a failed replay leaves.
            Console.Error.WriteLine($"twinlink: the replay stopped with an error: {e.Message}");
            log.Log($"replay: stopped by an error: {e}");
            return 1;
        }
    }

    private static int Window(RunData run, HostOptions options, ILog log, StopSignal stop)
    {
        GlShaderCache.OffWhenDiskFull(log);
        Raylib.SetTraceLogLevel(options.verbose ? TraceLogLevel.Warning : TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // Before the window opens the screen's size is unknown: a size no screen beats, then fitted.
        Raylib.InitWindow(Math.Clamp(run.header.screenWidth, MinSide, MaxSide), Math.Clamp(run.header.screenHeight, MinSide, MaxSide), WindowRunner.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("twinlink: no window could be opened; --headless replays without one");
            return 1;
        }
        var fitted = Fit(run.header.screenWidth, run.header.screenHeight);
        if (Raylib.GetScreenWidth() != fitted.width || Raylib.GetScreenHeight() != fitted.height) SizeTo(fitted.width, fitted.height);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        var (audio, audioOpened) = AudioStartup.Open(log);
        var font = GameFont.Load(log);
        var renderer = new Renderer(font);
        try
        {
            var player = Play(run, GeneratedAssets.Make(), renderer, audio, log, stop);
            var result = RunReplayer.Verdict(run, player);
            Console.Out.WriteLine(result.ToJson());
            return result.verified ? 0 : 1;
        }
        finally
        {
            AudioStartup.Close(audio, audioOpened);
            renderer.Dispose();
            font.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>What the menu says when the run asked for cannot be shown.</summary>
    public const string CannotWatch = "That run cannot be played back";

    /// <summary>REPLAY: plays <paramref name="file"/> in the game's open window, with the
    /// game's own pictures and sounds, until it ends and Esc is pressed, or Esc stops it early. The
    /// game has been closed before; the run's world has a store of its own, so nothing of the
    /// player's is read or written. False when the window was closed or the app told to stop
    /// meanwhile; <paramref name="notice"/> is what the menu should say when the run could not be shown.</summary>
    public static bool Watch(string? file, GameAssets assets, Renderer renderer, IAudioDevice audio, ILog log, StopSignal stop, out string? notice)
    {
        notice = null;
        var why = "there is no run";
        if (file == null || Load(file, out why) is not { } run)
        {
            log.Log($"replay: cannot watch {Path.GetFileName(file)}: {why}");
            notice = CannotWatch;
            return true;
        }
        var size = (width: Raylib.GetScreenWidth(), height: Raylib.GetScreenHeight());
        log.Log($"replay: watching {Path.GetFileName(file)}");
        // The game's loop keeps its own pace; the replay's is Raylib's.
        Raylib.SetTargetFPS(60);
        var player = Play(run, assets, renderer, audio, log, stop);
        foreach (var o in player.world.allObjects.Where(o => o.Parent == null).ToList()) player.world.DestroyNow(o);
        Raylib.SetTargetFPS(0);
        if (stop.requested || Raylib.WindowShouldClose()) return false;
        // One more poll, so the Esc that ended the replay is not also the menu's back key.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Colors.Background);
        Raylib.EndDrawing();
        if (Raylib.GetScreenWidth() != size.width || Raylib.GetScreenHeight() != size.height) SizeTo(size.width, size.height);
        log.Log($"replay: back to the menu at frame {player.frame} of {run.steps.Count}");
        return true;
    }

    /// <summary>The window's replay loop: the run's own steps at the chosen speed until Esc, the
    /// window's close or a stop signal.</summary>
    private static RunPlayer Play(RunData run, GameAssets assets, Renderer renderer, IAudioDevice audio, ILog log, StopSignal stop)
    {
        var player = RunPlayer.Start(run, assets, audio, log);
        var speed = Array.IndexOf(Speeds, 1f);
        var paused = false;
        double budget = 0, played = 0;
        var length = run.steps.Sum(t => (double)t);
        (int width, int height)? asked = null;
        (int, int)? fittedFor = null;
        // As the game's own window: a frame is drawn only where it changed, and not at all when nothing
        // did (a paused or ended run), where GL can show part of a frame; otherwise whole, every frame.
        var present = PartPresent.Open();
        using var exposes = present != null ? ExposeWatch.Open() : null;
        // Between frames the loop sleeps until the next is due or the X server has something for it.
        var waiter = present != null ? EventWait.Open(exposes?.connection ?? -1) : null;
        renderer.Forget();
        string? shownStatus = null;
        var shownSize = (0, 0);
        var last = Raylib.GetTime();
        var frameStart = last;
        var escape = false;
        var exposedInWait = false;
        // From the queue of presses, not the key's state: a press and its release that reach one
        // poll of the window (a late frame) leave the state as it was, but queue the press. Each poll
        // empties the queue, so it is read after every one.
        void TakeKeys()
        {
            for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            {
                // Once the run has ended, any key goes back.
                if (k == KeyboardKey.Escape || player.done) escape = true;
                else if (k == KeyboardKey.Space) paused = !paused;
                else if (k is KeyboardKey.Equal or KeyboardKey.KpAdd) speed = Math.Min(speed + 1, Speeds.Length - 1);
                else if (k is KeyboardKey.Minus or KeyboardKey.KpSubtract) speed = Math.Max(speed - 1, 0);
            }
        }
        while (!stop.requested && !Raylib.WindowShouldClose())
        {
            TakeKeys();
            if (escape) break;

            var now = Raylib.GetTime();
            var elapsed = now - last;
            last = now;
            // The run's own steps, as many as the wall time at this speed has room for.
            if (!paused && !player.done)
            {
                budget = Math.Min(budget + elapsed * Speeds[speed], 1.0);
                while (!player.done && player.frame < run.steps.Count && budget >= run.steps[(int)player.frame])
                {
                    budget -= run.steps[(int)player.frame];
                    played += run.steps[(int)player.frame];
                    player.Step();
                }
                if (player.frame >= run.steps.Count) player.Step();
            }
            // The window follows the screen the run was played on, as far as this screen allows; asked
            // once for each size, as a window manager may keep its own. Fitted only when the run's size
            // changes: asking the screen's size costs the X server several round trips.
            var d = player.world.display;
            if ((d.screenWidth, d.screenHeight) != fittedFor)
            {
                fittedFor = (d.screenWidth, d.screenHeight);
                var want = Fit(d.screenWidth, d.screenHeight);
                if (asked != want && (Raylib.GetScreenWidth() != want.width || Raylib.GetScreenHeight() != want.height)) SizeTo(want.width, want.height);
                asked = want;
            }

            var status = StatusText(player, paused, Speeds[speed], played, length);
            if (present == null)
            {
                Raylib.BeginDrawing();
                renderer.Draw(player.world, list => Status(list, status));
                Raylib.EndDrawing(); // waits for the frame's turn, then polls the window
                continue;
            }
            var exposed = exposedInWait | (exposes?.Take() ?? false);
            exposedInWait = false;
            var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var found = player.world.TakeRedraw() || status != shownStatus || (w, h) != shownSize
                ? renderer.DrawChanges(player.world, all: false, list => Status(list, status))
                : Damage.Found.Nothing;
            shownSize = (w, h);
            present.Show(found, renderer.parts, w, h, all: exposed);
            shownStatus = status;
            frameStart = Math.Max(frameStart + 1.0 / 60, Raylib.GetTime() - 1.0 / 60);
            // Raylib's close request holds only until its next poll: once heard, the loop ends unpolled.
            var closing = false;
            while (!escape && !stop.requested)
            {
                var left = frameStart - Raylib.GetTime();
                if (left <= 0) break;
                if (waiter == null)
                {
                    Raylib.WaitTime(left);
                    break;
                }
                if (!waiter.Wait(left)) break;
                // An expose left unread would wake the wait again at once, until the frame.
                exposedInWait |= exposes?.Take() ?? false;
                Raylib.PollInputEvents();
                TakeKeys();
                if (closing = Raylib.WindowShouldClose()) break;
            }
            if (!closing) Raylib.PollInputEvents();
        }
        return player;
    }

    private const int MinSide = 64, MaxSide = 4096;

    /// <summary>The window at a new size, moved back onto the monitor where growing in place would
    /// leave part of it off (a window opened small and centred, then given the run's larger size).</summary>
    private static void SizeTo(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        var monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        var (mx, my) = ((int)origin.X, (int)origin.Y);
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (mw <= 0 || mh <= 0) return;
        var at = Raylib.GetWindowPosition();
        var x = Math.Clamp((int)at.X, mx, Math.Max(mx, mx + mw - width));
        var y = Math.Clamp((int)at.Y, my, Math.Max(my, my + mh - height));
        if (x != (int)at.X || y != (int)at.Y) Raylib.SetWindowPosition(x, y);
    }

    /// <summary>A recorded screen size as this screen can show it: no side under <see cref="MinSide"/>
    /// nor over the monitor's (a run can ask for anything up to 100000).</summary>
    private static (int width, int height) Fit(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var maxW = Raylib.GetMonitorWidth(monitor) is > 0 and var mw ? Math.Min(mw, MaxSide) : MaxSide;
        var maxH = Raylib.GetMonitorHeight(monitor) is > 0 and var mh ? Math.Min(mh, MaxSide) : MaxSide;
        return (Math.Clamp(width, MinSide, Math.Max(MinSide, maxW)), Math.Clamp(height, MinSide, Math.Max(MinSide, maxH)));
    }

    /// <summary>A run this game can play, or none and why not, in one line.</summary>
    private static RunData? Load(string path, out string why)
    {
        why = "";
        // A FIFO or a device given for a run is refused at once, never waited on.
        if (StoreFile.Read(path, out var bytes, out why, RunReader.MaxFileBytes) != StoreFile.ReadResult.Read)
        {
            if (why.Length == 0) why = "there is no such file";
            return null;
        }
        try
        {
            var run = RunReader.Read(new MemoryStream(bytes, writable: false));
            if (RunPlayer.CannotPlay(run.header) is not { } refused) return run;
            why = refused;
        }
        catch (Exception e) when (e is RunFileException or IOException)
        {
            why = e.Message;
        }
        return null;
    }

    /// <summary>The replay's own line: time as m:ss of the run's length and the speed, or how it
    /// ended. It sits in a small box at the bottom right, clear of the score (top left and in the
    /// side bar), shrinking its letters to fit a narrow window.</summary>
    private static string StatusText(RunPlayer player, bool paused, float speed, double played, double length) =>
        player.done
            ? (player.divergenceFrame is { } d ? $"END: DIVERGED AT FRAME {d}" : "END OF RUN") + "  (any key goes back)"
            : $"REPLAY  {Clock(played)} / {Clock(length)}  {speed:0.##}x{(paused ? "  PAUSED" : "")}";

    /// <summary>The status line's box over the frame, in Raylib's own small font.</summary>
    private static void Status(DrawList list, string text)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var size = 18;
        while (size > 8 && Raylib.MeasureText(text, size) > w - 24) size--;
        var width = Raylib.MeasureText(text, size) + 16;
        var height = size + 10;
        var x = Math.Max(0, w - width - 6);
        var y = Math.Max(0, h - height - 6);
        list.Rectangle(new Rectangle(x, y, width, height), new Color(0, 0, 0, 170));
        // As DrawText draws it: the built-in font, a spacing of a tenth of the size.
        var font = Raylib.GetFontDefault();
        var (drawn, spacing) = (Math.Max(size, 10), Math.Max(size, 10) / 10);
        list.Text(font, text, new System.Numerics.Vector2(x + 8, y + 5), drawn, spacing, Raylib.MeasureTextEx(font, text, drawn, spacing).X, Color.RayWhite);
    }

    /// <summary>Seconds as m:ss.</summary>
    public static string Clock(double seconds)
    {
        var s = Math.Max(0, (int)seconds);
        return $"{s / 60}:{s % 60:00}";
    }
}
