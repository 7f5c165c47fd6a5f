/*
 * Runs the headless demo as child processes on a temporary data directory, to check how it ends on
 * signals and how a second copy is turned away. Each test first waits for something the child
 * creates on disk, because its start takes an unknown time. Exit codes, output and the files left
 * behind then decide the result. xUnit builds a new instance for each case, so no saves or locks
 * carry over from one to the next.
 */
using System.Text.Json;
using Twinlink.Engine;
using Twinlink.Game.Normal;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>The real program ended by signals, and two copies on one data dir.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class QuitAndLockTests : IDisposable
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["TWINLINK_VERBOSE"] = null };
    private readonly string data = Directory.CreateTempSubdirectory("twinlink-quit-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already disposed
    /// the child processes that worked in this directory.
    /// </summary>
    public void Dispose() { Directory.Delete(data, recursive: true); }

    private TwinlinkProcess StartDemo(string mode = "normal") =>
        new(TwinlinkExe.StartInfo(new[] { "--headless", "--demo", "--mode", mode, "--seed", "3", "--data-dir", data }, NoDisplay));

    /// <summary>
    /// Polls every 20 ms for up to 60 s. The condition is tested before the deadline, so one that
    /// already holds returns at once; a timeout throws with the given text.
    /// </summary>
    private static void WaitFor(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException(what);
            Thread.Sleep(20);
        }
    }

    private string Prefs => Path.Combine(data, "prefs.json");

    /// <summary>
    /// The three signals go out back to back, so a later one can arrive while the quit begun by an
    /// earlier one is still under way.
    /// </summary>
    [Theory]
    [InlineData(15, 15, 15)]
    [InlineData(2, 2, 15)]
    [InlineData(15, 2, 2)]
    [InlineData(1, 1, 1)] // SIGHUP: the terminal closed
    [InlineData(3, 3, 3)] // SIGQUIT
    [InlineData(10, 10, 10)] // SIGUSR1
    [InlineData(2, 1, 1)] // Ctrl+C, then the terminal closing
    public void Signals_in_a_row_quit_once_with_the_final_save_and_exit_0(int first, int second, int third)
    {
        using var game = StartDemo();
        WaitFor(() => File.Exists(Prefs), "the game never saved");

        game.Signal(first);
        game.Signal(second);
        game.Signal(third);
        var r = game.WaitForExit(TimeSpan.FromSeconds(60));

        Assert.True(r.exitCode == 0, r.ToString());
        // Exactly one line of output is allowed and it must parse as JSON, so a quit that printed
        // its counters twice would fail here.
        using var counters = JsonDocument.Parse(Assert.Single(r.stdoutLines));
        var prefs = new FilePreferenceStore(Prefs, new MemoryLog());
        Assert.True(prefs.HasKey(GameController.KEY_ROW_ARRAY));
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        // The run was closed with its end, as a quit closes it.
        using var run = File.OpenRead(Assert.Single(Directory.GetFiles(Path.Combine(data, "runs"), "*.twrun")));
        Assert.NotNull(Twinlink.Game.Runs.RunReader.Read(run).end);
    }

    [Fact]
    public void Every_quit_signal_is_caught_before_the_data_dir_is_touched()
    {
        // This subdirectory does not exist yet, so its appearance marks the moment the program
        // first touches its data directory.
        var fresh = Path.Combine(data, "fresh");
        using var game = new TwinlinkProcess(TwinlinkExe.StartInfo(new[] { "--headless", "--demo", "--seed", "3", "--data-dir", fresh }, NoDisplay));
        // An early exit also ends the wait, so a child that dies at start does not cost the full
        // 60 s.
        WaitFor(() => Directory.Exists(fresh) || game.hasExited, "the game never made its data dir");
        var caught = File.ReadLines($"/proc/{game.pid}/status").Single(l => l.StartsWith("SigCgt:", StringComparison.Ordinal));
        // SigCgt is a hexadecimal mask in which signal n is bit n - 1. SIGTERM, 15, is bit 14 or
        // 0x4000; the five signals below together make 0x4207.
        var mask = Convert.ToUInt64(caught["SigCgt:".Length..].Trim(), 16);

        // SIGHUP, SIGINT, SIGQUIT, SIGUSR1, SIGTERM.
        foreach (var signal in new[] { 1, 2, 3, 10, 15 }) Assert.True((mask & (1UL << (signal - 1))) != 0, $"signal {signal} is not caught: {caught}");
        // Sent while the program may still be starting, so this also checks that such an early
        // quit exits with 0.
        game.Signal(1);
        var r = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(r.exitCode == 0, r.ToString());
    }

    [Fact]
    public void A_second_copy_on_the_same_data_dir_says_so_and_leaves_the_saves_alone()
    {
        using var first = StartDemo();
        WaitFor(() => File.Exists(Prefs), "the first copy never saved");

        // Survival mode stores its level under a different key from the first copy's normal mode,
        // so a write by the second copy could be told apart below.
        var second = TwinlinkExe.Run(new[] { "--headless", "--frames", "600", "--mode", "survival", "--data-dir", data }, NoDisplay);
        Assert.True(second.exitCode == 1, second.ToString());
        Assert.Contains("another copy of Twinlink is already running", second.stderr);
        Assert.Contains($"process {first.pid}", second.stderr);
        Assert.Equal("", second.stdout.Trim());

        var r = first.Stop(TimeSpan.FromSeconds(60));
        Assert.True(r.exitCode == 0, r.ToString());
        // Only the first copy's normal game is stored: the second never opened its survival run.
        var prefs = new FilePreferenceStore(Prefs, new MemoryLog());
        Assert.True(prefs.HasKey(GameController.KEY_LV));
        Assert.False(prefs.HasKey(Twinlink.Game.Survival.GameControllerSurvival.KEY_LV));

        // With the first copy gone the same directory must open again, which shows that its lock
        // does not outlast the process.
        var after = TwinlinkExe.Run(new[] { "--headless", "--frames", "10", "--data-dir", data }, NoDisplay);
        Assert.True(after.exitCode == 0, after.ToString());
    }
    [Theory]
    [InlineData("folder")]
    [InlineData("immutable")]
    public void A_broken_lock_file_still_keeps_a_second_copy_off_the_data_dir(string how)
    {
        // Both cases spoil the lock file's path before any copy starts: one puts a directory
        // there, the other an empty file that cannot be changed.
        var lockFile = Path.Combine(data, DataDirLock.FileName);
        if (how == "folder") Directory.CreateDirectory(lockFile);
        else
        {
            File.WriteAllText(lockFile, "");
            // Setting the flag takes privileges and a file system that supports it, so the case
            // ends early where chattr is absent or refuses.
            if (!Tools.OnPath("chattr") || Tools.Run("chattr", new[] { "+i", lockFile }, TimeSpan.FromSeconds(10)).exitCode != 0) return; // no immutable files here
        }
        try
        {
            using var first = StartDemo();
            WaitFor(() => File.Exists(Prefs), "the first copy never saved");

            var second = TwinlinkExe.Run(new[] { "--headless", "--frames", "600", "--mode", "survival", "--data-dir", data }, NoDisplay);
            Assert.True(second.exitCode == 1, second.ToString());
            Assert.Contains("another copy of Twinlink is already running", second.stderr);

            var r = first.Stop(TimeSpan.FromSeconds(60));
            Assert.True(r.exitCode == 0, r.ToString());
            Assert.False(new FilePreferenceStore(Prefs, new MemoryLog()).HasKey(Twinlink.Game.Survival.GameControllerSurvival.KEY_LV));
        }
        finally
        {
            // An immutable file cannot be deleted, so the flag must come off before Dispose
            // removes the directory, even when an assertion has failed.
            if (how == "immutable") Tools.Run("chattr", new[] { "-i", lockFile }, TimeSpan.FromSeconds(10));
        }
    }
}
