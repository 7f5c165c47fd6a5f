/*
 * Shows one message in a window of its own and holds the caller until it is dismissed, times out
 * or a stop is requested. Show opens the window hidden, sizes and centres it, reveals it, then
 * redraws at up to 30 frames a second, with Wrap splitting the message against the current width
 * on each frame. The font is loaded once the window exists and disposed before it closes, as its
 * texture belongs to the window's GL context.
 */
using Raylib_cs;
using Twinlink.Desktop.Rendering;

namespace Twinlink.Desktop.Host;

/// <summary>What a second copy on the same data dir shows before it exits: the reason, in a window
/// of its own, until the player closes it, presses a key or clicks (or half a minute passes).</summary>
public static class SecondCopyNotice
{
    private const double ShowSeconds = 30;

    public static void Show(string message, int width, int height, StopSignal stop)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Set before InitWindow, so the window is not seen at its first size and place.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, WindowRunner.Title);
        if (!Raylib.IsWindowReady()) return;
        // A notice, not a game: at most half the screen each way, centred on it.
        var m = Raylib.GetCurrentMonitor();
        var (sw, sh) = (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        // Without a known monitor size the window keeps the size asked for. On a 1920x1080
        // monitor, 1280x720 becomes 960x540, placed 480 and 270 in from the monitor's corner.
        if (sw > 0 && sh > 0)
        {
            var (w, h) = (Math.Min(width, sw / 2), Math.Min(height, sh / 2));
            var at = Raylib.GetMonitorPosition(m);
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition((int)at.X + (sw - w) / 2, (int)at.Y + (sh - h) / 2);
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        var font = GameFont.Load(Engine.NullLog.Instance);
        try
        {
            Raylib.SetTargetFPS(30);
            var start = Raylib.GetTime();
            while (!Raylib.WindowShouldClose() && !stop.requested && Raylib.GetTime() - start < ShowSeconds)
            {
                // EndDrawing polls the input, so this reads what arrived by the end of the
                // previous frame.
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Colors.Background);
                var size = Math.Max(14f, Raylib.GetScreenWidth() / 24f);
                var y = Raylib.GetScreenHeight() / 3f;
                foreach (var line in Wrap(message, font, size, Raylib.GetScreenWidth() * 0.85f))
                {
                    var w = Raylib.MeasureTextEx(font.font, line, size, font.Spacing(size)).X;
                    Raylib.DrawTextEx(font.font, line, new System.Numerics.Vector2((Raylib.GetScreenWidth() - w) / 2, y), size, font.Spacing(size), Color.White);
                    y += size * 1.4f;
                }
                Raylib.EndDrawing();
            }
        }
        finally
        {
            font.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static IEnumerable<string> Wrap(string text, GameFont font, float size, float width)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            // A word too wide by itself still gets a line, unsplit, because an empty line is never
            // yielded.
            if (line.Length > 0 && Raylib.MeasureTextEx(font.font, next, size, font.Spacing(size)).X > width)
            {
                yield return line;
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) yield return line;
    }
}
