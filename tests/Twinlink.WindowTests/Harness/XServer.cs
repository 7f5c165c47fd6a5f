using System.Diagnostics;

namespace Twinlink.WindowTests.Harness;

/// <summary>The X display a test class runs its windows on: the session's own DISPLAY when set,
/// else an Xvfb of its own on a free display number, stopped when the class is done.
/// Use it as a class fixture: <c>class MyTests : IClassFixture&lt;XServer&gt;</c>.</summary>
public sealed class XServer : IDisposable
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 1024;

    private readonly Process? xvfb;

    /// <summary>The DISPLAY value to give programs, e.g. ":3".</summary>
    public string display { get; }

    public XServer() : this(ScreenWidth, ScreenHeight, ownServer: false) { }

    /// <summary>A display of a given size; <paramref name="ownServer"/> starts an Xvfb of that size even when DISPLAY is set.</summary>
    internal XServer(int width, int height, bool ownServer)
    {
        if (!CanRun(out var why)) throw new InvalidOperationException(why);
        if (ownServer && !Tools.OnPath("Xvfb")) throw new InvalidOperationException("this test needs Xvfb (apt-get install xvfb)");
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) && !ownServer)
        {
            display = existing;
            return;
        }
        // -displayfd lets the server pick a free number itself and tell it once it accepts connections.
        // -noreset: by default the server resets when its last client leaves, and a game started in
        // that moment (one run ends, the next begins) finds no display.
        var (started, number) = Tools.StartForLine("Xvfb",
            new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }, TimeSpan.FromSeconds(20));
        xvfb = started;
        if (number == null)
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 20 s");
        }
        display = ":" + number;
    }

    /// <summary>False, with what to install, when window tests cannot run here.</summary>
    public static bool CanRun(out string why)
    {
        var missing = new List<string>();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !Tools.OnPath("Xvfb"))
            missing.Add("an X display or Xvfb (apt-get install xvfb)");
        if (!Tools.OnPath("xdotool")) missing.Add("xdotool (apt-get install xdotool)");
        why = missing.Count == 0 ? "" :
            "window tests need " + string.Join(", ", missing) + ", and OpenGL (apt-get install libgl1-mesa-dri)";
        return missing.Count == 0;
    }

    public void Dispose()
    {
        if (xvfb != null) Tools.Stop(xvfb);
    }
}

/// <summary>A laptop's 1366 x 768 screen of its own, for the tests of a window that must fit one.</summary>
public sealed class LaptopScreen : IDisposable
{
    public const int Width = 1366, Height = 768;

    public LaptopScreen() { x = new XServer(Width, Height, ownServer: true); }

    public XServer x { get; }

    public void Dispose() { x.Dispose(); }
}

/// <summary>A test that needs an X display; skipped, saying what to install, when there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!XServer.CanRun(out var why)) Skip = why;
    }
}

/// <summary>The theory form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!XServer.CanRun(out var why)) Skip = why;
    }
}
