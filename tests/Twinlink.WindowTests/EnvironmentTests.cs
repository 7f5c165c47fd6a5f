/*
 * Runs the real program headless under conditions set up by a shell: closed or full output
 * streams, a missing home folder, a low limit on open files. Shell builds a command line for sh in
 * which the caller's limit comes before the game and the redirections after it, then waits for the
 * result. The tests check the exit code first and then the files, because the output may have
 * nowhere to go. Everything they write goes below one temporary folder.
 */
using System.Diagnostics;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>The real program in an environment that fights back: its terminal closed or full, its
/// home folder gone, too few file descriptors. It ends with the exit code it would have had, a
/// line where one can be written, and nothing of the player's lost.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class EnvironmentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets an empty folder
    /// of its own, and Dispose deletes it afterwards.
    /// </summary>
    private readonly string work = Directory.CreateTempSubdirectory("twinlink-env-").FullName;

    public void Dispose() { Directory.Delete(work, recursive: true); }

    private static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    /// <summary>Runs the program under sh: <paramref name="before"/> first (a limit), <paramref name="after"/> on its line (redirections).</summary>
    private static RunResult Shell(string before, string after, IEnumerable<string> args, IDictionary<string, string?>? env = null, string? cwd = null)
    {
        var (program, prefix) = TwinlinkExe.command;
        // The program and its arguments are quoted one by one, while before and after go in
        // unquoted because they have to act as shell syntax. A call with limit 48 gives: ulimit -n
        // 48; exec 'program' 'arguments'. The exec keeps the limit and makes the exit code the
        // game's own.
        var game = string.Join(' ', new[] { program }.Concat(prefix).Concat(args).Select(Quote));
        var start = TwinlinkExe.StartInfo(Array.Empty<string>(), env);
        start.FileName = "sh";
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add($"{before} exec {game} {after}");
        // Removed after env has been applied, so a caller cannot bring the two variables back by
        // passing them.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("TWINLINK_VERBOSE");
        if (cwd != null) start.WorkingDirectory = cwd;
        using var p = new TwinlinkProcess(start);
        return p.WaitForExit(TimeSpan.FromSeconds(90));
    }

    private string Recorded()
    {
        // A 300 frame demo leaves one recorded run; Single throws if there is none or more than
        // one, so a replay never starts from a wrong file.
        var data = Path.Combine(work, "rec");
        var r = TwinlinkExe.Run(new[] { "--headless", "--demo", "--frames", "300", "--seed", "5", "--data-dir", data });
        Assert.True(r.exitCode == 0, r.ToString());
        return Directory.GetFiles(Path.Combine(data, "runs"), "*.twrun").Single();
    }

    public static TheoryData<string, string, int> Streams()
    {
        var data = new TheoryData<string, string, int>();
        // The first form closes both streams, so there is no descriptor to write to. The second
        // opens /dev/full, where writes fail as on a full disk. Two forms with four command lines
        // each make eight cases.
        foreach (var how in new[] { ">&- 2>&-", ">/dev/full 2>/dev/full" })
        {
            data.Add(how, "--headless --frames 120", 0);
            data.Add(how, "--help", 0);
            data.Add(how, "--no-such-option", 2);
            // Only a marker: this static method has no work folder yet, so the test itself records
            // a run and puts its path in.
            data.Add(how, "replay", 0);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Streams))]
    public void A_closed_or_full_stdout_and_stderr_drop_the_lines_and_keep_the_exit_code(string how, string args, int exitCode)
    {
        var argv = args == "replay" ? new[] { "--replay", Recorded(), "--headless" } : args.Split(' ');
        if (args.StartsWith("--headless", StringComparison.Ordinal)) argv = argv.Concat(new[] { "--data-dir", Path.Combine(work, "data") }).ToArray();

        var r = Shell("", how, argv);

        Assert.True(r.exitCode == exitCode, r.ToString());
        if (argv[0] == "--headless") Assert.True(File.Exists(Path.Combine(work, "data", "prefs.json")), "the game saved");
    }

    [Fact]
    public void A_home_folder_that_does_not_exist_is_said_and_refused_with_nothing_saved_elsewhere()
    {
        var cwd = Directory.CreateDirectory(Path.Combine(work, "cwd")).FullName;
        // With both XDG variables unset, the missing HOME is the only place left to derive the
        // folders from.
        var env = new Dictionary<string, string?> { ["HOME"] = Path.Combine(work, "gone"), ["XDG_DATA_HOME"] = null, ["XDG_CACHE_HOME"] = null };

        var r = Shell("", "", new[] { "--headless", "--frames", "60" }, env, cwd);

        Assert.True(r.exitCode == 1, r.ToString());
        Assert.Contains("home folder", r.stderr);
        // The working folder was made empty for this run, so a store saved by a relative path
        // would show up here.
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
        Assert.False(Directory.Exists(Path.Combine(work, "gone")));
    }

    [Fact]
    public void Too_few_file_descriptors_keep_every_file_and_end_soon_with_0_or_1()
    {
        var data = Path.Combine(work, "data");
        // Runs without the limit and finishes one level, so that a leaderboard exists for the
        // starved runs to put at risk.
        var first = TwinlinkExe.Run(new[] { "--headless", "--demo", "--levels", "1", "--seed", "6", "--data-dir", data });
        Assert.True(first.exitCode == 0, first.ToString());
        var board = Path.Combine(data, "leaderboard-twinlink.normal.json");
        Assert.True(File.Exists(board));
        File.Delete(Path.Combine(data, Twinlink.Engine.DataDirLock.FileName));

        var runs = 0;
        // The small steps let the descriptors run out at different points of the run, so more than
        // one place that opens a file gets to fail.
        foreach (var limit in new[] { 48, 52, 54, 56, 58, 60, 64 })
        {
            // Starts each run without a log, so the line count below belongs to this limit alone.
            // File.Delete accepts a file that is not there, as after a run that could not open its
            // log.
            File.Delete(Path.Combine(data, "twinlink.log"));
            var r = Shell($"ulimit -n {limit};", "", new[] { "--headless", "--demo", "--frames", "3000", "--seed", "6", "--data-dir", data });
            runs++;
            Assert.True(r.exitCode is 0 or 1, $"ulimit -n {limit}: {r}");
            Assert.Empty(Directory.GetFileSystemEntries(data, "*.unreadable-*"));
            Assert.True(File.Exists(board), $"ulimit -n {limit}: the leaderboard is kept");
            var log = Path.Combine(data, "twinlink.log");
            if (File.Exists(log)) Assert.True(File.ReadLines(log).Count(l => l.StartsWith("[twinlink", StringComparison.Ordinal)) < 200, $"ulimit -n {limit}: the log floods");
        }
        // Optional summary for whoever sets the variable. It is reached only when no assertion
        // above has failed, which is what allows the zeros to be written as fixed text.
        var report = Environment.GetEnvironmentVariable("TWINLINK_HARNESS_REPORT");
        if (!string.IsNullOrEmpty(report))
            File.AppendAllText(report, $"file descriptors: {runs} runs at ulimit -n 48 to 64, files set aside 0, log floods 0, hangs 0\n");
    }
}
