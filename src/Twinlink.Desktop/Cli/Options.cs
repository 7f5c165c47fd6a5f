/*
 * Holds the one table of command-line options that both parsing and the manual page work from. The
 * static option objects are gathered into an array that fixes their listing order and gives each
 * its index. ParsedArguments finds an option by name, then uses that index as its slot in arrays
 * as long as the table, so index and position must agree. ManualPage walks the same array and
 * skips the hidden entries.
 */
namespace Twinlink.Desktop.Cli;

/// <summary>Every option twinlink takes, in the order the help lists them.</summary>
public static class Options
{
    /// <summary>
    /// ManualPage compares with this very object to print $XDG_DATA_HOME/twinlink in place of what
    /// Help.Default gives.
    /// </summary>
    public static readonly CommandOption dataDir = new("--data-dir", "DIR", "Folder for saved games, settings and local leaderboards");
    public static readonly CommandOption seed = new("--seed", "N", "Seed of the game's random source, so a run can be replayed");
    public static readonly CommandOption mode = new("--mode", "normal|survival|daily", "Open that play screen directly instead of the menu (daily: the day's challenge, five boards dealt alike for every player from the date alone)");
    /// <summary>
    /// The default is part of the text; ManualPage appends another "[default: ...]" whenever
    /// Help.Default returns a value.
    /// </summary>
    public static readonly CommandOption date = new("--date", "YYYY-MM-DD", "The day whose daily challenge is played (for catching up; ranks only on that day's board, and only once) [default: today, UTC]");
    public static readonly CommandOption demo = new("--demo", null, "The game plays itself at a person's pace");
    public static readonly CommandOption demoPace = new("--demo-pace", "N", "With --demo: at most N pairs a second, so a slow demo loses and retries");
    public static readonly CommandOption headless = new("--headless", null, "No window and no audio: the frame loop on a simulated 60 fps clock, as fast as it goes");
    public static readonly CommandOption levels = new("--levels", "N", "Stop after N cleared levels");
    public static readonly CommandOption waves = new("--waves", "N", "Stop after N cleared survival waves");
    public static readonly CommandOption frames = new("--frames", "N", "Stop after N frames (a window closes after them)");
    public static readonly CommandOption window = new("--window", "WxH", "Window size in pixels; without it the window opens as it was last left, else fitted to the screen in the screen's own shape (16:9 on a wide one, 9:16 on a tall one); a --headless game is told " + WindowSize.Default);
    public static readonly CommandOption screenshot = new("--screenshot", "FILE", "Write a PNG of the window after the last frame (not with --headless)");
    public static readonly CommandOption appId = new("--app-id", "ID", "The app's store identifier, used for its store page");
    public static readonly CommandOption player = new("--player", "NAME", "Your name on the local leaderboards [default: your user name]");
    public static readonly CommandOption offline = new("--offline", null, "The games service cannot be reached: sign-in fails, nothing is reported");
    public static readonly CommandOption server = new("--server", "URL", "Report to this leaderboard server (http or https URL) instead of the local leaderboards");
    public static readonly CommandOption noVideo = new("--no-video", null, "No rewarded video ever loads");
    public static readonly CommandOption verbose = new("--verbose", null, "Debug lines and start-up timings to stderr as well as to the log");
    public static readonly CommandOption replay = new("--replay", "FILE", "Play a recorded run (the data dir's runs/ keeps the last 50): in the window, or with --headless as fast as it goes");
    /// <summary>
    /// Hidden keeps it out of the manual page, yet Find still matches it, so it parses like the
    /// others.
    /// </summary>
    public static readonly CommandOption selfTestScene = new("--selftest-scene", null, "Draws the renderer's own test scene", hidden: true);
    public static readonly CommandOption desktopFiles = new("--write-desktop-files", "DIR", "Writes the icons and the manual page a package installs into DIR", hidden: true);

    /// <summary>
    /// Must stay below the options: static initializers run in textual order, so one declared
    /// further down would still be null here and Numbered would throw. An option left out of the
    /// list cannot be found by name.
    /// </summary>
    public static readonly CommandOption[] all = Numbered(
        dataDir, seed, mode, date, demo, demoPace, headless, levels, waves, frames, window, screenshot, appId, player, offline, server, noVideo, verbose, replay, selfTestScene, desktopFiles);

    /// <summary>
    /// Writes each position into the option objects themselves and returns the array: dataDir gets
    /// 0, seed 1, mode 2.
    /// </summary>
    private static CommandOption[] Numbered(params CommandOption[] options)
    {
        for (var i = 0; i < options.Length; i++) options[i].index = i;
        return options;
    }

    /// <summary>The option of that exact name (names are case-sensitive), or null.</summary>
    public static CommandOption? Find(ReadOnlySpan<char> name)
    {
        // The name comes with its dashes and without a value: Parse cuts "--seed=5" to "--seed"
        // first.
        foreach (var option in all)
            if (name.Equals(option.name, StringComparison.Ordinal)) return option;
        // "--help=1" ends here too, as --help is not in the table; Parse then reports that it
        // takes no value.
        return null;
    }
}
