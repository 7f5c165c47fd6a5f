/*
 * Feeds argument lists to CommandLine.Run inside the test process and looks at the exit code, the
 * options handed on and the text written. Run is the shared way in: it swaps the real start of the
 * game for a callback that keeps the options, so options that stay null show that nothing would
 * have started. Accepted builds on it for command lines that must parse. Refusals, accepted forms,
 * defaults, help and version are then checked in turn.
 */
using Twinlink.Desktop.Cli;
using Twinlink.Game.Runs;

namespace Twinlink.Tests.Cli;

/// <summary>The command line parsed in process: what a run is given, and what is refused before it starts.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Both writers are fresh for each call, so the text returned belongs to this command line
    /// alone. The callback returns 0, the exit code of a run that went well.
    /// </summary>
    private static (int code, HostOptions? options, string output, string error) Run(params string[] args)
    {
        HostOptions? given = null;
        var output = new StringWriter();
        var error = new StringWriter();
        var code = CommandLine.Run(args, o =>
        {
            given = o;
            return 0;
        }, output, error);
        return (code, given, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Fails with the arguments and the parser's own message when the line is refused, so a broken
    /// case explains itself; callers may then use the options without a null check.
    /// </summary>
    private static HostOptions Accepted(params string[] args)
    {
        var r = Run(args);
        Assert.True(r.code == 0 && r.options != null, $"{string.Join(' ', args)}: {r.error}");
        return r.options!;
    }

    /// <summary>
    /// Several rows sit just past a limit: 2147483648 is one more than an int can hold, and the
    /// long player name has 25 letters where 24 are allowed. A separate word that looks like an
    /// option is not taken as a player name, so "--player --headless" lacks a value, while
    /// "--player=-x" has one and is refused for what it says.
    /// </summary>
    [Theory]
    [InlineData("--nope", "unknown option '--nope'")]
    [InlineData("--nope=3", "unknown option '--nope'")]
    [InlineData("-x", "unknown option '-x'")]
    [InlineData("--Seed 1", "unknown option '--Seed'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("@bob", "unexpected argument '@bob'")]
    [InlineData("-", "unexpected argument '-'")]
    [InlineData("--frames 1 2", "unexpected argument '2'")]
    [InlineData("-- --seed 1", "unexpected argument '--seed'")]
    [InlineData("--demo yes", "unexpected argument 'yes'")]
    [InlineData("--demo=yes", "--demo is a switch")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--player --headless", "--player needs a value")]
    [InlineData("--headless --screenshot", "--screenshot needs a value")]
    [InlineData("--seed 1 --seed 2", "--seed is given twice")]
    [InlineData("--mode=normal --mode survival", "--mode is given twice")]
    [InlineData("--seed x", "--seed takes a whole number, not 'x'")]
    [InlineData("--seed 2147483648", "--seed takes a whole number")]
    [InlineData("--seed 0x10", "--seed takes a whole number")]
    [InlineData("--frames 0", "--frames must be at least 1, not 0")]
    [InlineData("--levels -3", "--levels must be at least 1, not -3")]
    [InlineData("--waves two", "--waves takes a whole number")]
    [InlineData("--mode foo", "--mode takes normal, survival or daily, not 'foo'")]
    [InlineData("--date 2026-02-30", "--date takes a day as YYYY-MM-DD (2020-01-01 to 2999-12-31), not '2026-02-30'")]
    [InlineData("--date 20261220", "--date takes a day as YYYY-MM-DD")]
    [InlineData("--date 2026-1-2", "--date takes a day as YYYY-MM-DD")]
    [InlineData("--date 1999-12-31", "--date takes a day as YYYY-MM-DD")]
    [InlineData("--demo-pace 0", "--demo-pace takes a number")]
    [InlineData("--demo-pace 1e3", "--demo-pace takes a number")]
    [InlineData("--demo-pace 1,5", "--demo-pace takes a number")]
    [InlineData("--window 540x", "--window takes WIDTHxHEIGHT")]
    [InlineData("--window 20x20", "--window 20x20: each side")]
    [InlineData("--data-dir=", "--data-dir takes a value, not ''")]
    [InlineData("--data-dir -d", "--data-dir takes a value, not '-d'")]
    [InlineData("--app-id=-x", "--app-id takes a value, not '-x'")]
    [InlineData("--player=-x", "--player takes a name, not '-x'")]
    [InlineData("--player abcdefghijklmnopqrstuvwxy", "--player: the name is longer than 24 characters")]
    [InlineData("--player=a\u202Eb", "--player: the name holds a character that cannot be shown (U+202E)")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs a window")]
    [InlineData("--screenshot /no/such/folder/shot.png", "the folder /no/such/folder does not exist")]
    [InlineData("--server ftp://example.org", "--server takes an http or https URL")]
    [InlineData("--server example.org", "--server takes an http or https URL")]
    [InlineData("--version --seed 1", "--version goes on its own")]
    [InlineData("--version=1", "--version takes no value")]
    public void A_command_line_that_cannot_run_is_refused_in_one_line_with_exit_code_2(string args, string says)
    {
        // Each row is cut at its spaces, so a row cannot hold a value with a space in it;
        // "--data-dir=" stays one argument with an empty value.
        var r = Run(args.Split(' '));

        Assert.Equal(CommandLine.UsageError, r.code);
        Assert.Null(r.options);
        Assert.Equal("", r.output);
        Assert.StartsWith("twinlink: ", r.error);
        Assert.Contains(says, r.error);
        // The first line break must be the last character, which proves one finished line. Empty
        // text would pass this too (-1 equals -1), so the checks above that demand some text are
        // needed.
        Assert.Equal(r.error.Length - 1, r.error.IndexOf('\n'));
    }

    /// <summary>
    /// Option and value come as two separate arguments here, with no splitting. The message must
    /// name the option yet stay on one line, so a line break in the value must not reach the output
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData("--replay", "a\0b")]
    [InlineData("--mode", "two\nlines")]
    [InlineData("--seed", "1\r\n--verbose")]
    public void A_value_with_control_characters_is_refused_in_one_line(string option, string value)
    {
        var r = Run(option, value);

        Assert.Equal(CommandLine.UsageError, r.code);
        Assert.Contains(option, r.error);
        Assert.Equal(r.error.Length - 1, r.error.IndexOf('\n'));
    }

    [Fact]
    public void Values_may_follow_their_option_or_be_joined_to_it_and_switches_may_say_true_or_false()
    {
        // A value may be joined with = or with a colon, the x in a size and the words true and
        // false may be in either case, and ".5" needs no leading zero. The switch --verbose may be
        // repeated, unlike --seed or --mode, which are refused when given twice.
        var o = Accepted("--seed=-5", "--frames:3", "--levels", "2", "--window", "600X800", "--demo", "false", "--headless=TRUE", "--verbose", "--verbose", "--demo-pace", ".5");
        Assert.Equal(-5, o.seed);
        Assert.Equal(3, o.frames);
        Assert.Equal(2, o.levels);
        Assert.Equal(new WindowSize(600, 800), o.window);
        Assert.True(o.windowGiven);
        Assert.False(o.demo);
        Assert.True(o.headless);
        Assert.True(o.verbose);
        Assert.Equal(0.5, o.demoPace);

        // A negative seed is a value, not an option; an @ is part of a name, never a file to read.
        var p = Accepted("--seed", "-7", "--player", "@bob", "--mode", "survival", "--server", "https://scores.example.org/", "--");
        // The closing "--" is accepted because nothing follows it; a word after it would be
        // refused as an unexpected argument.
        Assert.Equal(-7, p.seed);
        Assert.Equal("@bob", p.player);
        Assert.Equal("survival", p.mode);
        Assert.Equal("https://scores.example.org/", p.server);

        // 2028 is a leap year, so 29 February is a real day and must pass, while the refused cases
        // include 30 February.
        var d = Accepted("--mode", "daily", "--date=2028-02-29");
        Assert.Equal(("daily", "2028-02-29"), (d.mode, d.date));
    }

    [Fact]
    public void Without_options_the_defaults_are_given_and_paths_are_made_full()
    {
        var o = Accepted();
        Assert.Equal(Path.GetFullPath(DataDirectory.DefaultPath()), o.dataDir);
        Assert.Null(o.seed);
        Assert.Null(o.mode);
        Assert.Equal(WindowSize.Default, o.window);
        Assert.False(o.windowGiven);
        Assert.Equal(HostOptions.DefaultAppId, o.appId);
        // Zero stands for "not given" here: typing 0 for --levels, --frames or --demo-pace is not
        // a way to ask for the default, and the refused cases cover it for the last two.
        Assert.Equal((0, 0, 0L, 0.0), (o.levels, o.waves, o.frames, o.demoPace));
        Assert.False(o.headless || o.demo || o.offline || o.noVideo || o.selfTestScene);
        Assert.False(o.printsCounters);

        // Relative paths are resolved against the current folder, so the expected values are
        // worked out at run time. No --headless here, since a screenshot needs a window.
        var relative = Accepted("--data-dir", "saves", "--replay", "run.twrun", "--screenshot", "shot.png", "--selftest-scene");
        Assert.Equal(Path.GetFullPath("saves"), relative.dataDir);
        Assert.Equal(Path.GetFullPath("run.twrun"), relative.replay);
        Assert.Equal(Path.GetFullPath("shot.png"), relative.screenshot);
        Assert.True(relative.selfTestScene);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    [InlineData("--nope --seed x --help")]
    public void Help_lists_every_option_with_its_value_and_default_and_wins_over_bad_words(string args)
    {
        var r = Run(args.Split(' '));

        Assert.Equal(0, r.code);
        Assert.Null(r.options);
        Assert.Equal("", r.error);
        var lines = r.output.Split('\n');
        foreach (var option in Options.all)
        {
            // The space added after this text in the search keeps "--demo" from being found in the
            // line of "--demo-pace". Comparing with !option.hidden tests both ways: a visible
            // option must have its description on the same line, and a hidden one must not be
            // listed.
            var left = option.takesValue ? $"{option.name} <{option.valueName}>" : option.name;
            Assert.Equal(!option.hidden, lines.Any(l => l.TrimStart().StartsWith(left + " ", StringComparison.Ordinal) && l.Contains(option.description)));
        }
        Assert.Contains($"[default: {DataDirectory.DefaultPath()}]", r.output);
        Assert.Contains($"[default: {Help.WindowDefault}]", r.output);
        Assert.Contains($"[default: {HostOptions.DefaultAppId}]", r.output);
        Assert.Contains(lines, l => l.Contains("--version"));
    }

    [Fact]
    public void Version_prints_the_name_version_rules_and_commit()
    {
        var r = Run("--version");

        Assert.Equal(0, r.code);
        Assert.Null(r.options);
        // The commit may be "unknown", so the test also passes for a build that carries no commit
        // id.
        Assert.Matches(@"^Twinlink \d+\.\d+\.\d+ \(rules " + RunFormat.RulesVersion + @", commit ([0-9a-f]{12}|unknown)\)\n$", r.output);
    }
}
