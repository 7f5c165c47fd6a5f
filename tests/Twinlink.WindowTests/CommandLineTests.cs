/*
 * Runs the real program as a child process and judges it only from outside: its exit code, its two
 * output streams and the files it leaves in a data folder. Exit code 0 stands for a finished run,
 * 2 for a refused command line and 1 for a missing display. Headless runs end with a line of JSON
 * counters, which some tests parse to check what the simulation did. Tests that need a folder make
 * a temporary one and delete it in a finally block, so they leave nothing behind for one another.
 */
using System.Text.Json;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>The command line of the real program; none of these open a window.</summary>
public class CommandLineTests
{
    /// <summary>
    /// A null value stands for a variable that is unset in the child. Clearing both keeps the shell
    /// that runs the tests from changing the result, above all where stderr must stay empty.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["TWINLINK_VERBOSE"] = null };

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var r = TwinlinkExe.Run(new[] { "--help" }, NoDisplay);

        Assert.True(r.exitCode == 0, r.ToString());
        foreach (var option in new[] { "--data-dir", "--seed", "--mode", "--demo", "--demo-pace", "--headless", "--levels", "--waves", "--frames", "--window", "--screenshot", "--app-id", "--player", "--offline", "--no-video" })
            Assert.Contains(option, r.stdout);
        // The program does accept --selftest-scene, since a window test starts it that way; the
        // help just must not show it to players.
        Assert.DoesNotContain("--selftest-scene", r.stdout);
        Assert.DoesNotContain("--write-desktop-files", r.stdout);
    }

    /// <summary>
    /// The first string is split at spaces into arguments; the second must appear in the error
    /// message. As --data-dir and its path are added behind these arguments, "--player" on its own
    /// becomes "--player --data-dir &lt;path&gt;": an option without its value must be refused, not
    /// swallow the next option as one. "@/dev/zero" must be refused as a plain word, because
    /// reading it as a file of arguments would never end.
    /// </summary>
    [Theory]
    [InlineData("--window 12", "--window")]
    [InlineData("--window 540x", "--window")]
    [InlineData("--window 20x20", "--window")]
    [InlineData("--seed x", "--seed")]
    [InlineData("--frames -1", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--levels two", "--levels")]
    [InlineData("--waves 0", "--waves")]
    [InlineData("--mode foo", "--mode")]
    [InlineData("--demo-pace 0", "--demo-pace")]
    [InlineData("--demo-pace fast", "--demo-pace")]
    [InlineData("--headless --screenshot shot.png", "--screenshot")]
    [InlineData("--screenshot /no/such/folder/shot.png", "--screenshot")]
    [InlineData("--player abcdefghijklmnopqrstuvwxyz", "--player")]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("--player", "--player")]
    [InlineData("--app-id", "--app-id")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--headless --player", "--player")]
    [InlineData("@/dev/zero", "@/dev/zero")]
    public void A_bad_option_value_is_refused_with_exit_code_2_before_anything_runs(string args, string named)
    {
        var work = Directory.CreateTempSubdirectory("twinlink-cli-").FullName;
        try
        {
            // Only the path is built here. The folder is left uncreated so that its absence
            // afterwards proves the game never got as far as opening its store.
            var data = Path.Combine(work, "data");
            var r = TwinlinkExe.Run(args.Split(' ').Concat(new[] { "--data-dir", data }), NoDisplay);

            Assert.True(r.exitCode == 2, r.ToString());
            Assert.Contains(named, r.stderr);
            Assert.DoesNotContain("   at ", r.stderr); // a message, not a stack trace
            Assert.Equal("", r.stdout.Trim());
            Assert.False(Directory.Exists(data), "a refused command line must not start the game");
        }
        finally { Directory.Delete(work, recursive: true); }
    }

    [Fact]
    public void An_empty_data_dir_is_refused_and_an_at_sign_is_part_of_a_name_not_a_file_to_read()
    {
        // One headless frame keeps the run short: if the empty value were accepted, the program
        // would soon end with 0 and the next check would fail at once.
        var empty = TwinlinkExe.Run(new[] { "--headless", "--frames", "1", "--data-dir", "" }, NoDisplay);
        Assert.True(empty.exitCode == 2, empty.ToString());
        Assert.Contains("--data-dir", empty.stderr);

        var work = Directory.CreateTempSubdirectory("twinlink-cli-").FullName;
        try
        {
            // No file of this name exists, so exit code 0 shows that the text was taken as the
            // player's name itself. At 13 characters it stays well below the 26 letters that are
            // refused as too long.
            var r = TwinlinkExe.Run(new[] { "--headless", "--frames", "1", "--player", "@no-such-file", "--data-dir", work }, NoDisplay);
            Assert.True(r.exitCode == 0, r.ToString());
        }
        finally { Directory.Delete(work, recursive: true); }
    }

    [Fact]
    public void A_data_dir_that_is_a_file_is_refused_with_exit_code_2()
    {
        // GetTempFileName also creates the file, so the path exists but cannot be used as a
        // folder.
        var file = Path.GetTempFileName();
        try
        {
            var r = TwinlinkExe.Run(new[] { "--headless", "--frames", "1", "--data-dir", file }, NoDisplay);

            Assert.True(r.exitCode == 2, r.ToString());
            Assert.Contains("--data-dir", r.stderr);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_headless_run_prints_one_line_of_counters_and_keeps_its_data_private()
    {
        var work = Directory.CreateTempSubdirectory("twinlink-cli-").FullName;
        try
        {
            // Neither "nested" nor "data" exists yet, so the program has to create both levels
            // itself.
            var data = Path.Combine(work, "nested", "data");
            var r = TwinlinkExe.Run(new[] { "--headless", "--frames", "600", "--seed", "7", "--data-dir", data }, NoDisplay);

            Assert.True(r.exitCode == 0, r.ToString());
            // Single fails on no line as well as on a second one, so stray output on stdout breaks
            // this test; scripts can rely on the line being pure JSON.
            var line = Assert.Single(r.stdoutLines);
            using var json = JsonDocument.Parse(line);
            Assert.Equal(600, json.RootElement.GetProperty("frames").GetInt64());
            Assert.Equal(0, json.RootElement.GetProperty("exceptions").GetInt32());
            // 600 frames of a simulated 60 fps clock, however fast they ran.
            Assert.Equal(10.0, json.RootElement.GetProperty("simulatedSeconds").GetDouble(), 3);

            // Equality, not a test for single bits: the folder must be exactly 0700 and the file
            // below exactly 0600, so one extra bit for group or others fails.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
            var prefs = Path.Combine(data, "prefs.json");
            Assert.True(File.Exists(prefs), "the store is flushed at exit");
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(prefs));
        }
        finally { Directory.Delete(work, recursive: true); }
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":987", "cannot open the display :987")]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_1(string? display, string says)
    {
        var work = Directory.CreateTempSubdirectory("twinlink-cli-").FullName;
        try
        {
            // NoDisplay is not used here because DISPLAY is the value under test. WAYLAND_DISPLAY
            // is cleared so that a desktop session on the test machine offers no other way to open
            // a window.
            var r = TwinlinkExe.Run(new[] { "--data-dir", Path.Combine(work, "data") },
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

            Assert.True(r.exitCode == 1, r.ToString()); // not 139: no crash inside the window library
            // The newline at the end leaves an empty piece after the split, which is dropped; a
            // second line with text would fail Single.
            var line = Assert.Single(r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(says, line);
            Assert.Contains("--headless", line);
        }
        finally { Directory.Delete(work, recursive: true); }
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Debug_lines_go_to_the_log_file_and_to_stderr_only_with_verbose()
    {
        var work = Directory.CreateTempSubdirectory("twinlink-cli-").FullName;
        try
        {
            var data = Path.Combine(work, "data");
            var quiet = TwinlinkExe.Run(new[] { "--headless", "--frames", "300", "--data-dir", data }, NoDisplay);
            Assert.True(quiet.exitCode == 0, quiet.ToString());
            Assert.Equal("", quiet.stderr.Trim());
            // The log has to be read before the second run, which uses the same folder. That way
            // the line found here can only come from the quiet run, whose stderr was empty.
            var log = File.ReadAllText(Path.Combine(data, "twinlink.log"));
            Assert.Contains("games service: signed in", log);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, "twinlink.log")));

            var loud = TwinlinkExe.Run(new[] { "--headless", "--frames", "300", "--data-dir", data, "--verbose" }, NoDisplay);
            Assert.Contains("games service: signed in", loud.stderr);
        }
        finally { Directory.Delete(work, recursive: true); }
    }

    [Fact]
    public void A_slow_headless_demo_loses_and_retries()
    {
        var work = Directory.CreateTempSubdirectory("twinlink-cli-").FullName;
        try
        {
            // With the fitted level table the second game over comes at about 10 000 frames.
            var r = TwinlinkExe.Run(new[] { "--headless", "--demo", "--demo-pace", "0.1", "--seed", "3", "--frames", "12000", "--data-dir", work }, NoDisplay);

            Assert.True(r.exitCode == 0, r.ToString());
            using var json = JsonDocument.Parse(Assert.Single(r.stdoutLines));
            // The counts are lower bounds, so retuned levels may add losses without breaking the
            // test. 12 000 frames leave about 2 000 to spare after the second game over, which can
            // only come once the demo has started again after the first.
            Assert.True(json.RootElement.GetProperty("gameOvers").GetInt32() >= 2, r.stdout);
            Assert.True(json.RootElement.GetProperty("retries").GetInt32() >= 1, r.stdout);
            Assert.Equal(0, json.RootElement.GetProperty("invariantViolations").GetInt32());
        }
        finally { Directory.Delete(work, recursive: true); }
    }
}
