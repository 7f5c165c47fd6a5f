using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Twinlink.Desktop.Cli;

/// <summary>The twinlink command line: options, their checks, and the exit code for bad input.</summary>
public static class CommandLine
{
    /// <summary>Exit code for a command line that cannot be run.</summary>
    public const int UsageError = 2;

    /// <summary>Parses <paramref name="args"/> and hands checked options to <paramref name="run"/>; a
    /// command line that cannot be run prints why on <paramref name="error"/> and gives <see cref="UsageError"/>.</summary>
    public static int Run(string[] args, Func<HostOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var dataDir = new Option<string>("--data-dir")
        {
            Description = "Folder for saved games, settings and local leaderboards",
            HelpName = "DIR",
            DefaultValueFactory = _ => DataDirectory.DefaultPath(),
        };
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the game's random source, so a run can be replayed",
            HelpName = "N",
            CustomParser = r => Whole(r, "--seed", int.MinValue),
        };
        var mode = new Option<string?>("--mode")
        {
            Description = "Open that play screen directly instead of the menu",
            HelpName = "normal|survival",
            CustomParser = ParseMode,
        };
        var demo = new Option<bool>("--demo") { Description = "The game plays itself at a person's pace" };
        var demoPace = new Option<double?>("--demo-pace")
        {
            Description = "With --demo: at most N pairs a second, so a slow demo loses and retries",
            HelpName = "N",
            CustomParser = ParsePace,
        };
        var headless = new Option<bool>("--headless")
        {
            Description = "No window and no audio: the frame loop on a simulated 60 fps clock, as fast as it goes",
        };
        var levels = new Option<int?>("--levels")
        {
            Description = "Stop after N cleared levels",
            HelpName = "N",
            CustomParser = r => Whole(r, "--levels", 1),
        };
        var waves = new Option<int?>("--waves")
        {
            Description = "Stop after N cleared survival waves",
            HelpName = "N",
            CustomParser = r => Whole(r, "--waves", 1),
        };
        var frames = new Option<int?>("--frames")
        {
            Description = "Stop after N frames (a window closes after them)",
            HelpName = "N",
            CustomParser = r => Whole(r, "--frames", 1),
        };
        var window = new Option<WindowSize>("--window")
        {
            Description = "Window size in pixels; without it the window opens as it was last left, or fitted to the screen (the default is the screen size a --headless game is told)",
            HelpName = "WxH",
            DefaultValueFactory = _ => WindowSize.Default,
            CustomParser = ParseWindow,
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Write a PNG of the window after the last frame (not with --headless)",
            HelpName = "FILE",
        };
        var appId = new Option<string>("--app-id")
        {
            Description = "The app's store identifier, used for its store page",
            HelpName = "ID",
            DefaultValueFactory = _ => HostOptions.DefaultAppId,
        };
        var player = new Option<string?>("--player")
        {
            Description = "Your name on the local leaderboards [default: your user name]",
            HelpName = "NAME",
        };
        var offline = new Option<bool>("--offline") { Description = "The games service cannot be reached: sign-in fails, nothing is reported" };
        var server = new Option<string?>("--server")
        {
            Description = "Report to this leaderboard server (http or https URL) instead of the local leaderboards",
            HelpName = "URL",
        };
        var noVideo = new Option<bool>("--no-video") { Description = "No rewarded video ever loads" };
        var verbose = new Option<bool>("--verbose") { Description = "Debug lines and start-up timings to stderr as well as to the log" };
        var replay = new Option<string?>("--replay")
        {
            Description = "Play a recorded run (the data dir's runs/ keeps the last 50): in the window, or with --headless as fast as it goes",
            HelpName = "FILE",
        };
        var selfTest = new Option<bool>("--selftest-scene") { Hidden = true };

        var root = new RootCommand("Twinlink: join pairs of matching tiles before the time runs out.")
        {
            dataDir, seed, mode, demo, demoPace, headless, levels, waves, frames, window, screenshot, appId, player, offline, server, noVideo, verbose, replay, selfTest,
        };
        root.Validators.Add(r =>
        {
            // A value that looks like an option is a value left out: "--player --headless".
            foreach (var (option, what) in new (Option<string?>, string)[] { (screenshot, "a file name"), (player, "a name") })
                if (r.GetValue(option) is { } v && (v.Length == 0 || v.StartsWith('-')))
                    r.AddError($"{option.Name} takes {what}, not '{v}'");
            foreach (var option in new[] { dataDir, appId })
                if (r.GetValue(option) is { } v && (string.IsNullOrWhiteSpace(v) || v.StartsWith('-')))
                    r.AddError($"{option.Name} takes a value, not '{v}'");
            if (r.GetValue(dataDir) is { Length: > 0 } dir && FullPath(dir) == null)
                r.AddError($"--data-dir {dir}: not a usable path");
            if (r.GetValue(headless) && r.GetValue(screenshot) != null)
                r.AddError("--screenshot needs a window: nothing is drawn with --headless");
            if (r.GetValue(screenshot) is { Length: > 0 } shot && !shot.StartsWith('-'))
            {
                var folder = FullPath(shot) is { } full ? Path.GetDirectoryName(full) : null;
                if (folder == null) r.AddError($"--screenshot {shot}: not a usable file name");
                else if (!Directory.Exists(folder)) r.AddError($"--screenshot {shot}: the folder {folder} does not exist");
            }
            if (r.GetValue(server) is { } url && !(Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme is "http" or "https"))
                r.AddError($"--server takes an http or https URL, not '{url}'");
            if (r.GetValue(player) is { } name && !name.StartsWith('-') && (string.IsNullOrWhiteSpace(name) || name.Length > 24))
                r.AddError("--player takes a name of 1 to 24 characters");
        });

        var exitCode = 0;
        root.SetAction(r =>
        {
            var options = new HostOptions
            {
                dataDir = FullPath(r.GetValue(dataDir) ?? DataDirectory.DefaultPath()) ?? DataDirectory.DefaultPath(),
                seed = r.GetValue(seed),
                mode = r.GetValue(mode),
                demo = r.GetValue(demo),
                demoPace = r.GetValue(demoPace) ?? 0,
                headless = r.GetValue(headless),
                levels = r.GetValue(levels) ?? 0,
                waves = r.GetValue(waves) ?? 0,
                frames = r.GetValue(frames) ?? 0,
                window = r.GetValue(window),
                windowGiven = r.GetResult(window) is { Implicit: false },
                screenshot = r.GetValue(screenshot) is { } s ? FullPath(s) : null,
                appId = r.GetValue(appId) ?? HostOptions.DefaultAppId,
                player = r.GetValue(player),
                offline = r.GetValue(offline),
                server = r.GetValue(server),
                noVideo = r.GetValue(noVideo),
                verbose = r.GetValue(verbose) || Environment.GetEnvironmentVariable("TWINLINK_VERBOSE") is "1" or "true",
                selfTestScene = r.GetValue(selfTest),
                replay = r.GetValue(replay) is { } runFile ? Path.GetFullPath(runFile) : null,
            };
            exitCode = run(options);
            return exitCode;
        });

        ParseResult parsed;
        try
        {
            // No response files: "--player @bob" is the name "@bob", never the file bob.
            parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error.WriteLine($"twinlink: {e.Message}");
            return UsageError;
        }
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) error.WriteLine($"twinlink: {e.Message}");
            error.WriteLine("Try 'twinlink --help' for the options.");
            return UsageError;
        }
        return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false, Output = output, Error = error });
    }

    private static string? FullPath(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    private static int? Whole(ArgumentResult r, string name, int min)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            r.AddError($"{name} takes a whole number, not '{text}'");
            return null;
        }
        if (n < min)
        {
            r.AddError($"{name} must be at least {min}, not {n}");
            return null;
        }
        return n;
    }

    private static double? ParsePace(ArgumentResult r)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var pace) && pace > 0 && double.IsFinite(pace))
            return pace;
        r.AddError($"--demo-pace takes a number of pairs a second above 0, not '{text}'");
        return null;
    }

    private static string? ParseMode(ArgumentResult r)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (text is "normal" or "survival") return text;
        r.AddError($"--mode takes normal or survival, not '{text}'");
        return null;
    }

    private static WindowSize ParseWindow(ArgumentResult r)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (WindowSize.TryParse(text, out var size, out var why)) return size;
        r.AddError(why);
        return WindowSize.Default;
    }
}
