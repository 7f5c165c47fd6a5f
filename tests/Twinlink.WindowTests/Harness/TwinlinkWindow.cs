using System.Diagnostics;

namespace Twinlink.WindowTests.Harness;

/// <summary>The real twinlink in a window on a test display, driven with real X input.
/// Start it, wait for its window, click at window pixels, press keys, take screenshots, stop it,
/// and read what it left in its data dir (a fresh temporary folder per run, deleted on Dispose).</summary>
public sealed class TwinlinkWindow : IDisposable
{
    public const string Title = "Twinlink";

    private TwinlinkWindow(XServer x, string workDir, string dataDir, TwinlinkProcess process)
    {
        display = x.display;
        this.workDir = workDir;
        this.dataDir = dataDir;
        this.process = process;
    }

    public string display { get; }

    /// <summary>Scratch folder of this run: the data dir and screenshots live in it.</summary>
    public string workDir { get; }

    /// <summary>The --data-dir given to the game; the game creates it.</summary>
    public string dataDir { get; }

    public TwinlinkProcess process { get; }

    /// <summary>The X window id, known after <see cref="WaitForWindow"/>.</summary>
    public string? windowId { get; private set; }

    /// <summary>The file --screenshot writes when the run was started with <c>screenshotAtExit</c>.</summary>
    public const string ExitScreenshotName = "exit.png";

    /// <summary>Starts twinlink with <paramref name="args"/> plus its own --data-dir (and, with
    /// <paramref name="screenshotAtExit"/>, --screenshot into the run's folder). <paramref name="env"/>
    /// adds to (or, with a null value, removes from) the environment. Unless <paramref name="taught"/>
    /// is false the store starts as a player's who has been taught the rule; <paramref name="dataDir"/>
    /// reuses an earlier run's data as it was left.</summary>
    public static TwinlinkWindow Start(XServer x, IEnumerable<string> args, IDictionary<string, string?>? env = null, bool screenshotAtExit = false,
        bool taught = true, string? dataDir = null)
    {
        var work = Directory.CreateTempSubdirectory("twinlink-window-").FullName;
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = x.display, ["TWINLINK_VERBOSE"] = null };
        if (env != null) foreach (var (k, v) in env) environment[k] = v;
        var data = dataDir ?? Path.Combine(work, "data");
        if (dataDir == null)
        {
            // The runs start as a player who has been taught the rule, so the first game's lesson
            // does not stand between a test and the board.
            var folder = Directory.CreateDirectory(data);
            var prefs = Path.Combine(data, "prefs.json");
            File.WriteAllText(prefs, taught ? "{\"version\":1,\"ints\":{\"teachp\":1,\"teachmech\":63}}" : "{\"version\":1}");
            if (!OperatingSystem.IsWindows())
            {
                folder.UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
                File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
        }
        var all = new List<string> { "--data-dir", data };
        if (screenshotAtExit) all.AddRange(new[] { "--screenshot", Path.Combine(work, ExitScreenshotName) });
        all.AddRange(args);
        var process = new TwinlinkProcess(TwinlinkExe.StartInfo(all, environment));
        return new TwinlinkWindow(x, work, data, process);
    }

    public static TwinlinkWindow Start(XServer x, params string[] args) => Start(x, args, null);

    /// <summary>An environment whose default sound card is ALSA's null device, so the audio path really runs.</summary>
    public static Dictionary<string, string?> NullSoundCard()
    {
        var conf = Path.Combine(Path.GetTempPath(), "twinlink-alsa-null.conf");
        if (!File.Exists(conf))
        {
            // Written whole under another name and moved in place: a game of another test run may be reading it.
            var part = conf + "." + Environment.ProcessId;
            File.WriteAllText(part, "pcm.!default { type null }\n");
            File.Move(part, conf, overwrite: true);
        }
        return new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = conf };
    }

    /// <summary>A path in the run's scratch folder, e.g. for --screenshot.</summary>
    public string PathIn(string name) => Path.Combine(workDir, name);

    /// <summary>Waits until the game's window is shown and its frame loop has drawn into it (more than
    /// the flat colour of the first, cleared frame), so that input sent from now on is heard; returns its id.
    /// The game listens to the pointer and keys only once its loop runs, and on a busy machine that
    /// can be seconds after the window appeared.</summary>
    public string WaitForWindow(TimeSpan? timeout = null)
    {
        if (windowId != null) return windowId;
        var clock = Stopwatch.StartNew();
        var limit = timeout ?? TimeSpan.FromSeconds(60);
        string? shown = null;
        while (clock.Elapsed < limit)
        {
            if (process.hasExited)
                throw new InvalidOperationException($"twinlink ended before its window appeared\n{process.WaitForExit(TimeSpan.FromSeconds(5))}");
            shown ??= FindWindow(display, process.pid);
            if (shown != null && XCapture.Window(display, shown) is { } shot && shot.DistinctColours() > 8)
            {
                windowId = shown;
                return shown;
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"no {Title} window drawn within {limit.TotalSeconds:0} s ({(shown == null ? "none shown" : "shown, never drawn")})\n{process.stderrSoFar}");
    }

    /// <summary>The id of the visible game window of process <paramref name="pid"/>; null while there is none.</summary>
    public static string? FindWindow(string display, int pid)
    {
        var r = Tools.Run("xdotool", new[] { "search", "--all", "--onlyvisible", "--pid", pid.ToString(), "--name", $"^{Title}$" },
            TimeSpan.FromSeconds(20), new Dictionary<string, string> { ["DISPLAY"] = display });
        return r.exitCode == 0 ? r.stdoutLines.FirstOrDefault() : null;
    }

    /// <summary>A press and release at a window pixel, the button held across a few frames so the game sees both.</summary>
    public void Click(int x, int y)
    {
        Tools.XdoTool(display, "mousemove", "--window", WaitForWindow(), x.ToString(), y.ToString(),
            "mousedown", "1", "sleep", "0.1", "mouseup", "1");
    }

    /// <summary>Moves to a window pixel and holds the button down until <see cref="Release"/>.</summary>
    public void Press(int x, int y)
    {
        Tools.XdoTool(display, "mousemove", "--window", WaitForWindow(), x.ToString(), y.ToString(), "mousedown", "1");
    }

    public void Release() { Tools.XdoTool(display, "mouseup", "1"); }

    /// <summary>A key press on the window, named as xdotool names keys: "Escape", "F11".</summary>
    public void Key(string key)
    {
        // Real (XTEST) key events go to the focused window; events sent to a window directly may be ignored.
        Tools.XdoTool(display, "windowfocus", WaitForWindow(), "sleep", "0.05", "keydown", key, "sleep", "0.1", "keyup", key);
    }

    /// <summary>Key presses on the focused window, named as xdotool names keys, a little apart.</summary>
    public void Keys(params string[] keys)
    {
        var args = new List<string> { "windowfocus", WaitForWindow(), "sleep", "0.05" };
        foreach (var k in keys) args.AddRange(new[] { "key", "--delay", "40", k, "sleep", "0.05" });
        Tools.XdoTool(display, args.ToArray());
    }

    /// <summary>A click whose press and release are sent together, as a touchpad tap sends them.</summary>
    public void QuickClick(int x, int y)
    {
        Tools.XdoTool(display, "mousemove", "--window", WaitForWindow(), x.ToString(), y.ToString(), "click", "1");
    }

    /// <summary>Gives the keyboard focus to the root window, as clicking another window would: the game's window loses the player.</summary>
    public void FocusAway()
    {
        var root = Tools.Run("xwininfo", new[] { "-root" }, TimeSpan.FromSeconds(10), new Dictionary<string, string> { ["DISPLAY"] = display });
        var id = root.stdoutLines.First(l => l.Contains("Window id:")).Split(' ', StringSplitOptions.RemoveEmptyEntries)[3];
        Tools.XdoTool(display, "windowfocus", Convert.ToInt64(id, 16).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void FocusBack() { Tools.XdoTool(display, "windowfocus", WaitForWindow()); }

    /// <summary>The window's close button, as a window manager reports it.</summary>
    public void CloseButton() { XClose.Send(display, WaitForWindow()); }

    /// <summary>The window's position on the screen.</summary>
    public (int x, int y) WindowPosition()
    {
        var shell = Tools.XdoTool(display, "getwindowgeometry", "--shell", WaitForWindow());
        return (ShellValue(shell, "X"), ShellValue(shell, "Y"));
    }

    /// <summary>Resizes the window (there is no window manager, so the game sees it at once).</summary>
    public void Resize(int width, int height)
    {
        Tools.XdoTool(display, "windowsize", WaitForWindow(), width.ToString(), height.ToString());
    }

    /// <summary>The window's size in pixels as the X server has it.</summary>
    public (int width, int height) WindowSize()
    {
        var shell = Tools.XdoTool(display, "getwindowgeometry", "--shell", WaitForWindow());
        return (ShellValue(shell, "WIDTH"), ShellValue(shell, "HEIGHT"));
    }

    /// <summary>The whole screen's size in pixels.</summary>
    public (int width, int height) DisplaySize()
    {
        var parts = Tools.XdoTool(display, "getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    private static int ShellValue(string shell, string name)
    {
        foreach (var line in shell.Split('\n'))
            if (line.StartsWith(name + "=", StringComparison.Ordinal))
                return int.Parse(line[(name.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        throw new InvalidOperationException($"no {name} in xdotool's answer: {shell}");
    }

    /// <summary>What the window shows now, read from the X server.</summary>
    public PngImage Screenshot() =>
        XCapture.Window(display, WaitForWindow()) ?? throw new InvalidOperationException($"the window is gone\n{process.stderrSoFar}");

    /// <summary>Takes screenshots until one satisfies <paramref name="ready"/> (say, a panel has
    /// appeared after a click) and returns it; returns the last one taken when time runs out, for the
    /// test's own assertion to report.</summary>
    public PngImage ScreenshotWhen(Func<PngImage, bool> ready, TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        var limit = timeout ?? TimeSpan.FromSeconds(20);
        while (true)
        {
            var shot = Screenshot();
            if (ready(shot) || clock.Elapsed >= limit) return shot;
            Thread.Sleep(20);
        }
    }

    /// <summary>Waits until the window's pixel at (x, y) is no longer the colour it had in
    /// <paramref name="before"/> (a panel opened, a tile went); false when it never changed.</summary>
    public bool WaitForChange(PngImage before, int x, int y, TimeSpan? timeout = null)
    {
        var (r, g, b, _) = before[x, y];
        var shot = ScreenshotWhen(s => !s.Near(x, y, (r, g, b), 24), timeout ?? TimeSpan.FromSeconds(20));
        return !shot.Near(x, y, (r, g, b), 24);
    }

    /// <summary>The picture --screenshot wrote at the end of the run.</summary>
    public PngImage ExitScreenshot() => PngImage.Load(PathIn(ExitScreenshotName));

    /// <summary>Polls <paramref name="condition"/> until it holds or time runs out; returns whether it held.</summary>
    public static bool WaitUntil(Func<bool> condition, TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        var limit = timeout ?? TimeSpan.FromSeconds(20);
        while (!condition())
        {
            if (clock.Elapsed >= limit) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>Waits a little, counted in real time; the game runs at its own pace meanwhile.</summary>
    public static void Wait(double seconds) { Thread.Sleep(TimeSpan.FromSeconds(seconds)); }

    /// <summary>Ends the game the graceful way (it saves, writes --screenshot, prints its counters) and waits.</summary>
    public RunResult Stop(TimeSpan? timeout = null) => process.Stop(timeout ?? TimeSpan.FromSeconds(60));

    /// <summary>Waits for a run that ends by itself (--frames, --levels).</summary>
    public RunResult WaitForExit(TimeSpan? timeout = null) => process.WaitForExit(timeout ?? TimeSpan.FromSeconds(60));

    /// <summary>A file of the data dir as text; null when it is not there.</summary>
    public string? ReadDataFile(string name)
    {
        var path = Path.Combine(dataDir, name);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>The game's debug log in its data dir ("" before it wrote one).</summary>
    public string LogText() => ReadDataFile("twinlink.log") ?? "";

    public void Dispose()
    {
        process.Dispose();
        try { Directory.Delete(workDir, recursive: true); }
        catch (IOException) { }
    }
}
