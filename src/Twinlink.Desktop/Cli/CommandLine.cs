/*
 * Turns the raw arguments into a checked HostOptions, or into a one-line complaint and an exit
 * code. Run has them parsed, answers help and version requests itself, and passes the rest to
 * Check, whose result goes to the caller's run delegate. The small checkers below Check each judge
 * one kind of value and hand back a reason when they refuse it. The first refusal ends the
 * checking, so a user sees one reason at a time.
 */
using System.Globalization;

namespace Twinlink.Desktop.Cli;

/// <summary>The twinlink command line: options, their checks, and the exit code for bad input.</summary>
public static class CommandLine
{
    /// <summary>Exit code for a command line that cannot be run.</summary>
    public const int UsageError = 2;

    /// <summary>Parses <paramref name="args"/> and hands checked options to <paramref name="run"/>; a
    /// command line that cannot be run prints why, in one line, on <paramref name="error"/> and gives <see cref="UsageError"/>.</summary>
    public static int Run(string[] args, Func<HostOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        var parsed = ParsedArguments.Parse(args);
        // Tested before the parse error, so a request for help is answered even when the parse
        // also reports a mistake; the version below is given only for a parse without one.
        if (parsed.helpAsked)
        {
            Help.Write(output ?? Console.Out);
            return 0;
        }
        if (parsed.error == null && parsed.versionAsked)
        {
            (output ?? Console.Out).Write(Help.VersionLine() + "\n");
            return 0;
        }
        var why = parsed.error;
        // After a parse error Check is skipped and why keeps the parser's reason; otherwise Check
        // sets why itself.
        var options = why == null ? Check(parsed, out why) : null;
        if (options == null)
        {
            (error ?? Console.Error).Write(OneLine("twinlink: " + why + "; 'twinlink --help' lists the options") + "\n");
            return UsageError;
        }
        return run(options);
    }

    /// <summary>The options with their defaults, or null with the first reason they cannot be run.</summary>
    private static HostOptions? Check(ParsedArguments parsed, out string? why)
    {
        why = null;
        var dataDir = parsed.Value(Options.dataDir);
        var screenshot = parsed.Value(Options.screenshot);
        var appId = parsed.Value(Options.appId);
        var player = parsed.Value(Options.player);
        var server = parsed.Value(Options.server);
        var replay = parsed.Value(Options.replay);
        var desktopFiles = parsed.Value(Options.desktopFiles);
        var headless = parsed.IsSet(Options.headless);

        string? dataPath = null;
        if (dataDir != null)
        {
            // A leading '-' is taken for the next option, its value having been left out, so a
            // folder really called -x has to be given as ./-x.
            if (string.IsNullOrWhiteSpace(dataDir) || dataDir.StartsWith('-')) return Refuse(out why, "--data-dir takes a value, not '" + dataDir + "'");
            if ((dataPath = FullPath(dataDir)) == null) return Refuse(out why, "--data-dir '" + dataDir + "' is not a usable path");
        }
        // The chain stops at the first checker that returns false, which has set why by then. The
        // reason shown therefore follows this order and not the typed one: "--frames 0 --mode x"
        // complains about the mode. Past the chain, all its out values are assigned.
        if (!Whole(parsed, Options.seed, int.MinValue, out var seed, ref why)
            || !Mode(parsed.Value(Options.mode), out var mode, ref why)
            || !Date(parsed.Value(Options.date), out var date, ref why)
            || !Pace(parsed.Value(Options.demoPace), out var demoPace, ref why)
            || !Whole(parsed, Options.levels, 1, out var levels, ref why)
            || !Whole(parsed, Options.waves, 1, out var waves, ref why)
            || !Whole(parsed, Options.frames, 1, out var frames, ref why)
            || !Window(parsed.Value(Options.window), out var window, ref why))
            return null;
        string? screenshotPath = null;
        if (screenshot != null)
        {
            // A value that looks like an option is a value left out: "--screenshot --headless".
            if (screenshot.Length == 0 || screenshot.StartsWith('-')) return Refuse(out why, "--screenshot takes a file name, not '" + screenshot + "'");
            if (headless) return Refuse(out why, "--screenshot needs a window: nothing is drawn with --headless");
            // Here null means success, the reverse of the bool checkers: the method returns its
            // complaint.
            if (ScreenshotFolder(screenshot, out screenshotPath) is { } bad) return Refuse(out why, bad);
        }
        if (appId != null && (string.IsNullOrWhiteSpace(appId) || appId.StartsWith('-'))) return Refuse(out why, "--app-id takes a value, not '" + appId + "'");
        // The name is only tested; the text as typed is what goes into the options.
        if (player != null && (player.Length == 0 || player.StartsWith('-'))) return Refuse(out why, "--player takes a name, not '" + player + "'");
        // The one rule the leaderboard server keeps too, so a name is refused here, with its reason, not there.
        if (player != null && !Twinlink.Game.Services.Online.PlayerNames.TryClean(player, out _, out var badName)) return Refuse(out why, "--player: " + badName);
        // The scheme has to be written out: "localhost:8080" parses as an absolute URI whose
        // scheme is localhost, and is refused.
        if (server != null && !(Uri.TryCreate(server, UriKind.Absolute, out var url) && url.Scheme is "http" or "https"))
            return Refuse(out why, "--server takes an http or https URL, not '" + server + "'");
        string? replayPath = null;
        if (replay != null && (replayPath = FullPath(replay)) == null) return Refuse(out why, "--replay '" + replay + "' is not a usable file name");
        string? desktopFilesPath = null;
        // The path is assigned by the last test, reached only for a value that is neither empty
        // nor led by a dash.
        if (desktopFiles != null && (desktopFiles.Length == 0 || desktopFiles.StartsWith('-') || (desktopFilesPath = FullPath(desktopFiles)) == null))
            return Refuse(out why, "--write-desktop-files takes a folder, not '" + desktopFiles + "'");

        // A count or pace that was not given arrives as 0, which no typed value can be, since the
        // checkers demand at least 1, or above 0 for the pace. A typed seed may well be 0, so a
        // missing one is null instead.
        return new HostOptions
        {
            dataDir = dataPath ?? FullPath(DataDirectory.DefaultPath()) ?? DataDirectory.DefaultPath(),
            dataDirDefaulted = dataPath == null,
            seed = parsed.Value(Options.seed) == null ? null : seed,
            mode = mode,
            date = date,
            demo = parsed.IsSet(Options.demo),
            demoPace = demoPace,
            headless = headless,
            levels = levels,
            waves = waves,
            frames = frames,
            window = window,
            windowGiven = parsed.Value(Options.window) != null,
            screenshot = screenshotPath,
            appId = appId ?? HostOptions.DefaultAppId,
            player = player,
            offline = parsed.IsSet(Options.offline),
            server = server,
            noVideo = parsed.IsSet(Options.noVideo),
            verbose = parsed.IsSet(Options.verbose) || Environment.GetEnvironmentVariable("TWINLINK_VERBOSE") is "1" or "true",
            selfTestScene = parsed.IsSet(Options.selfTestScene),
            replay = replayPath,
            desktopFiles = desktopFilesPath,
        };
    }

    /// <summary>
    /// Sets the reason and gives null in one expression, so that a failed check can leave Check
    /// with a single return.
    /// </summary>
    private static HostOptions? Refuse(out string? why, string reason)
    {
        why = reason;
        return null;
    }

    /// <summary>The message with any control character of a quoted value (a newline, say) shown as '?'.</summary>
    private static string OneLine(string message)
    {
        // Run adds the closing newline after this call; passed through here it would become '?' as
        // well.
        var chars = message.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    /// <summary>
    /// Makes a relative path absolute against the current folder, without asking whether anything
    /// exists there. A path .NET rejects, such as an empty one or one holding a null character,
    /// gives null, so the caller can word the refusal with its option's name.
    /// </summary>
    private static string? FullPath(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    /// <summary>Null when the screenshot can be written where it is asked for, else why not.</summary>
    private static string? ScreenshotFolder(string shot, out string? full)
    {
        full = FullPath(shot);
        // A root such as / has no parent folder and gives null, so it is refused along with an
        // unusable path. For shot.png started from /tmp the folder is /tmp.
        var folder = full == null ? null : Path.GetDirectoryName(full);
        if (folder == null) return "--screenshot " + shot + ": not a usable file name";
        if (!Directory.Exists(folder)) return "--screenshot " + shot + ": the folder " + folder + " does not exist";
        return null;
    }

    /// <summary>A whole number of at least <paramref name="min"/>; 0 when the option was not given.</summary>
    private static bool Whole(ParsedArguments parsed, CommandOption option, int min, out int n, ref string? why)
    {
        n = 0;
        var text = parsed.Value(option);
        if (text == null) return true;
        // Only digits with an optional sign before them pass: "+5" and "-5" do, while " 5",
        // "1,000", "1e3" and 3000000000, which is beyond int, do not.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n))
        {
            why = option.name + " takes a whole number, not '" + text + "'";
            return false;
        }
        if (n >= min) return true;
        why = option.name + " must be at least " + min.ToString(CultureInfo.InvariantCulture) + ", not " + n.ToString(CultureInfo.InvariantCulture);
        return false;
    }

    private static bool Pace(string? text, out double pace, ref string? why)
    {
        pace = 0;
        if (text == null) return true;
        // The invariant culture makes 2.5 valid and 2,5 invalid in every locale; a sign or an
        // exponent is refused too. TryParse also knows the words NaN and Infinity, and the last
        // two tests turn those away.
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out pace) && pace > 0 && double.IsFinite(pace)) return true;
        why = "--demo-pace takes a number of pairs a second above 0, not '" + text + "'";
        return false;
    }

    /// <summary>
    /// The match is case-sensitive, so "Daily" is refused. A missing mode passes as null.
    /// </summary>
    private static bool Mode(string? text, out string? mode, ref string? why)
    {
        mode = text;
        if (text is null or "normal" or "survival" or "daily") return true;
        why = "--mode takes normal, survival or daily, not '" + text + "'";
        return false;
    }

    /// <summary>
    /// The text is kept as typed once IsDay accepts it. It is not tied to the mode: a date passes
    /// here with any --mode or none.
    /// </summary>
    private static bool Date(string? text, out string? date, ref string? why)
    {
        date = text;
        if (text == null || Twinlink.Game.Daily.DailyDay.IsDay(text)) return true;
        why = "--date takes a day as YYYY-MM-DD (2020-01-01 to 2999-12-31), not '" + text + "'";
        return false;
    }

    private static bool Window(string? text, out WindowSize size, ref string? why)
    {
        // Covers the missing option, for which TryParse is not called; windowGiven in the options
        // tells that default from a size the user typed.
        size = WindowSize.Default;
        if (text == null || WindowSize.TryParse(text, out size, out var bad)) return true;
        why = bad;
        return false;
    }
}
