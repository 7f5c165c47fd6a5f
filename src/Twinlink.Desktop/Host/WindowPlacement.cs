using Raylib_cs;
using Twinlink.Desktop.Cli;
using Twinlink.Engine;

namespace Twinlink.Desktop.Host;

/// <summary>Where the window opens and how big: the size and place it had when the game last
/// closed, while they still fit the screen; else a window as tall as 90% of the screen it opens on,
/// shaped as the screen is: 16:9 (at most 90% of its width) on a wide screen, 9:16 on a tall one.
/// A size given on the command line wins over both.</summary>
public static class WindowPlacement
{
    public const string KEY_X = "windowx";
    public const string KEY_Y = "windowy";
    public const string KEY_WIDTH = "windoww";
    public const string KEY_HEIGHT = "windowh";

    public readonly record struct Area(int x, int y, int width, int height)
    {
        public bool Holds(int px, int py, int w, int h) => px >= x && py >= y && px + w <= x + width && py + h <= y + height;
    }

    /// <summary>The window as the game last left it, read from the settings (zeros and <see cref="int.MinValue"/> when never stored).</summary>
    public readonly record struct Stored(int width, int height, int x, int y)
    {
        public static Stored Read(IPreferenceStore prefs) =>
            new(prefs.GetInt(KEY_WIDTH, 0), prefs.GetInt(KEY_HEIGHT, 0), prefs.GetInt(KEY_X, int.MinValue), prefs.GetInt(KEY_Y, int.MinValue));
    }

    /// <summary>The window's rectangle on <paramref name="screen"/>; null for position means "centred".</summary>
    public static (int width, int height, int? x, int? y) Choose(Area screen, Stored stored, WindowSize? given)
    {
        if (given is { } g)
        {
            var (gw, gh) = FitInside(g.width, g.height, screen);
            return (gw, gh, null, null);
        }
        var (w, h, x, y) = stored;
        if (w >= WindowSize.Min && h >= WindowSize.Min && x != int.MinValue && y != int.MinValue && screen.Holds(x, y, w, h))
            return (w, h, x, y);
        var height = Math.Max(WindowSize.Min, (int)(screen.height * 0.9f));
        var width = screen.width > screen.height
            ? Math.Min(height * 16 / 9, (int)(screen.width * 0.9f))
            : height * 9 / 16;
        width = Math.Max(WindowSize.Min, width);
        var (fw, fh) = FitInside(width, height, screen);
        return (fw, fh, null, null);
    }

    /// <summary>Shrinks a size, keeping its shape, until it fits the screen.</summary>
    private static (int, int) FitInside(int w, int h, Area screen)
    {
        if (screen.width <= 0 || screen.height <= 0) return (w, h);
        var k = Math.Min(1f, Math.Min(screen.width / (float)w, screen.height / (float)h));
        return (Math.Max(WindowSize.Min, (int)(w * k)), Math.Max(WindowSize.Min, (int)(h * k)));
    }

    /// <summary>Sizes and places the (still hidden) window for the monitor it opened on, then shows it.</summary>
    public static void Apply(Stored stored, WindowSize? given)
    {
        var m = Raylib.GetCurrentMonitor();
        var at = Raylib.GetMonitorPosition(m);
        var screen = new Area((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        var (w, h, x, y) = Choose(screen, stored, given);
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(x ?? screen.x + (screen.width - w) / 2, y ?? screen.y + (screen.height - h) / 2);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>Remembers the window as it is now, unless it is fullscreen (which is not a size to open at).</summary>
    public static void Remember(IPreferenceStore prefs)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        prefs.SetInt(KEY_X, (int)p.X);
        prefs.SetInt(KEY_Y, (int)p.Y);
        prefs.SetInt(KEY_WIDTH, Raylib.GetScreenWidth());
        prefs.SetInt(KEY_HEIGHT, Raylib.GetScreenHeight());
    }
}
