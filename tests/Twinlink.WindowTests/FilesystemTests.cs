/*
 * Starts the game as a child process on data directories prepared to fail, then judges it by exit
 * code, stdout, stderr and the files left behind. Tests about an old save call SavedGame for a
 * real store and pass it to OnOwnMount, which runs the game on a small tmpfs in a private mount
 * namespace and copies the files out before the mount vanishes. The other tests plant FIFOs,
 * links, plain files or folders directly under the working directory. MountTheoryAttribute decides
 * beforehand whether the mount tests can run on this machine.
 */
using System.Diagnostics;
using Twinlink.Engine;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>The real program on data dirs that fight back: read-only, full, missing, a file, and
/// store files that are links, FIFOs or devices. One clear line, play goes on, and a file the game
/// could not replace is byte for byte what it was.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class FilesystemTests : IDisposable
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["TWINLINK_VERBOSE"] = null };
    /// <summary>
    /// xUnit builds a new instance for each test case, so fixed names below it such as "seed",
    /// "mnt" and "data" cannot collide between cases.
    /// </summary>
    private readonly string work = Directory.CreateTempSubdirectory("twinlink-fs-").FullName;

    public void Dispose() { Directory.Delete(work, recursive: true); }

    /// <summary>
    /// The frame count is also what tests look for in stdout as "frames":3000, so both must change
    /// together. Callers append further options with Concat.
    /// </summary>
    private static readonly string[] Play = { "--headless", "--demo", "--frames", "3000", "--seed", "4" };

    /// <summary>A saved game to start from, made by the game itself.</summary>
    private string SavedGame()
    {
        var seed = Path.Combine(work, "seed");
        var r = TwinlinkExe.Run(Play.Concat(new[] { "--data-dir", seed }), NoDisplay);
        // Checked here so that a failed preparatory run is reported as such and not as a fault of
        // the disk under test.
        Assert.True(r.exitCode == 0, r.ToString());
        // The whole directory is later copied to the mount, so the lock file of this finished run
        // is taken out first.
        File.Delete(Path.Combine(seed, DataDirLock.FileName));
        return seed;
    }

    /// <summary>Runs the game on a tmpfs of its own (a private mount namespace), seeded with
    /// <paramref name="from"/>, made full or read-only; its files are copied out afterwards.</summary>
    private RunResult OnOwnMount(string from, string how, string copyOut)
    {
        // The tmpfs is mounted here only inside the child's namespace. For the test process the
        // directory stays empty, so Dispose can delete it.
        var mount = Directory.CreateDirectory(Path.Combine(work, "mnt")).FullName;
        Directory.CreateDirectory(copyOut);
        var (program, prefix) = TwinlinkExe.command;
        // The command passes through sh -c, so each word is quoted on its own; a space in a path
        // would otherwise split it.
        var game = string.Join(' ', new[] { program }.Concat(prefix).Concat(Play).Concat(new[] { "--data-dir", mount }).Select(Quote));
        // dd writes until the disk has no block left. Its failure is the expected end, hence the
        // semicolon, which lets the script continue whatever dd returns.
        var fill = $"dd if=/dev/zero of={Quote(mount + "/filler")} bs=1k 2>/dev/null; ";
        // The last arm takes any other word, here "read-only". "filling" prepares nothing, because
        // its dd runs beside the game in the command built below.
        var prepare = how switch
        {
            "full" => fill,
            "filling" => "",
            _ => $"mount -o remount,ro {Quote(mount)}; ",
        };
        // Filling: the disk fills while the game plays, once it has saved.
        if (how == "filling") game = $"{{ {game} & pid=$!; while [ ! -s {Quote(mount + "/twinlink.log")} ]; do sleep 0.05; done; {fill} wait $pid; }}";
        // rc keeps the game's exit code, which rm and cp would otherwise overwrite; in the filling
        // case it comes from wait. The filler goes before the copy so that only the game's files
        // come out, and the copy must happen in this script because the tmpfs ends with the
        // namespace.
        var script = $"mount -t tmpfs -o size=256k tmpfs {Quote(mount)} && cp -a {Quote(from)}/. {Quote(mount)}/ && {prepare}"
            + $"{game}; rc=$?; rm -f {Quote(mount + "/filler")}; cp -a {Quote(mount)}/. {Quote(copyOut)}/; exit $rc";
        var start = new ProcessStartInfo("unshare") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        // ArgumentList hands the script over as one argument, so it needs no second round of
        // quoting. Private propagation keeps the mount from showing up outside.
        foreach (var a in new[] { "--mount", "--propagation", "private", "--", "sh", "-c", script }) start.ArgumentList.Add(a);
        // This start does not use NoDisplay, so DISPLAY is removed here.
        start.Environment.Remove("DISPLAY");
        using var p = new TwinlinkProcess(start);
        return p.WaitForExit(TimeSpan.FromSeconds(120));
    }

    /// <summary>
    /// Closes the quoted string, adds an escaped quote and opens it again: it's becomes 'it'\''s'.
    /// </summary>
    private static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    /// <summary>
    /// Demands exit code 0 and exactly one stderr line containing the text: a message repeated at
    /// each save fails just as a missing one does.
    /// </summary>
    private static void OneLineAbout(RunResult r, string what)
    {
        Assert.True(r.exitCode == 0, r.ToString());
        var lines = r.stderr.Split('\n').Where(l => l.Contains(what)).ToList();
        Assert.True(lines.Count == 1, $"expected one line about {what}:\n{r.stderr}");
    }

    [MountTheory]
    [InlineData("full")]
    [InlineData("read-only")]
    public void On_a_full_or_read_only_disk_play_goes_on_with_one_line_and_the_old_save_untouched(string how)
    {
        var seed = SavedGame();
        // Taken from the seed, which the run only copies from, so it can be compared with the file
        // copied out of the mount.
        var before = File.ReadAllBytes(Path.Combine(seed, "prefs.json"));
        var after = Path.Combine(work, "after");

        var r = OnOwnMount(seed, how, after);

        OneLineAbout(r, "preferences: could not save");
        Assert.Contains("\"frames\":3000", r.stdout);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(after, "prefs.json")));
        // A save that failed must not leave its temporary file behind.
        Assert.Empty(Directory.GetFiles(after, "*.tmp"));
    }

    /// <summary>
    /// The seeded log holds 4095 dots and a newline, 4096 bytes, so it fills a 4 KiB page exactly
    /// and the next line cannot fit in space already allocated.
    /// </summary>
    [MountTheory]
    [InlineData("filling")]
    public void A_disk_that_fills_during_play_stops_the_log_and_the_game_ends_cleanly(string how)
    {
        var seed = SavedGame();
        // A log that ends on a page's end: its next line needs a block the full disk does not have.
        File.WriteAllText(Path.Combine(seed, "twinlink.log"), new string('.', 4095) + "\n");
        var after = Path.Combine(work, "after");

        var r = OnOwnMount(seed, how, after);

        Assert.True(r.exitCode == 0, r.ToString());
        Assert.Contains("\"frames\":3000", r.stdout);
        Assert.Contains("logging to it stops", r.stderr);
        // Opens the copied store and asks for a key instead of comparing bytes, since saves made
        // during play may have changed them.
        Assert.True(new FilePreferenceStore(Path.Combine(after, "prefs.json"), new MemoryLog()).HasKey(Twinlink.Game.Normal.GameController.KEY_LV));
        Assert.Empty(Directory.GetFiles(after, "*.tmp"));
    }

    [Fact]
    public void A_missing_data_dir_is_made_and_one_that_cannot_be_made_is_refused_with_exit_2()
    {
        // None of the three levels exists yet, so the game has to create the whole chain.
        var made = TwinlinkExe.Run(Play.Concat(new[] { "--data-dir", Path.Combine(work, "a", "b", "c") }), NoDisplay);
        Assert.True(made.exitCode == 0, made.ToString());
        Assert.True(File.Exists(Path.Combine(work, "a", "b", "c", "prefs.json")));

        var file = Path.Combine(work, "plain");
        File.WriteAllText(file, "x");
        // Tries the plain file itself and then a path below it; neither can become a directory.
        // The content check after each run shows that the refusal left the file alone.
        foreach (var dir in new[] { file, Path.Combine(file, "under") })
        {
            var r = TwinlinkExe.Run(Play.Concat(new[] { "--data-dir", dir }), NoDisplay);
            Assert.True(r.exitCode == 2, r.ToString());
            Assert.Contains("--data-dir", r.stderr);
            Assert.Equal("x", File.ReadAllText(file));
        }
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("device")]
    [InlineData("folder")]
    public void A_store_file_that_is_not_a_file_is_kept_aside_and_play_goes_on(string kind)
    {
        var data = Directory.CreateDirectory(Path.Combine(work, "data")).FullName;
        // Both stores are blocked in the same run, so each must report its own trouble and neither
        // may stop the other.
        foreach (var name in new[] { "prefs.json", "leaderboard-twinlink.normal.json" })
        {
            var path = Path.Combine(data, name);
            switch (kind)
            {
                // Opening a FIFO for reading blocks while nobody writes to it, and /dev/zero never
                // reaches an end, so a plain read of either would not return.
                case "fifo": Tools.Run("mkfifo", new[] { path }, TimeSpan.FromSeconds(10)); break;
                case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
                default: Directory.CreateDirectory(path); break;
            }
        }

        var r = TwinlinkExe.Run(Play.Concat(new[] { "--levels", "1", "--data-dir", data }), NoDisplay, TimeSpan.FromSeconds(60));

        OneLineAbout(r, "preferences: ");
        OneLineAbout(r, "leaderboard: ");
        // Looks for entries, not files, because in the folder case the thing moved aside is a
        // directory, which GetFiles would not list.
        Assert.Single(Directory.GetFileSystemEntries(data, "prefs.json.unreadable-*"));
        // File.Exists is false for a directory, so in the folder case this also proves that a file
        // took its place.
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the game saves again in a fresh file");
    }

    /// <summary>
    /// Each row gives a path below the data directory and what to plant there: "fifo" makes one,
    /// anything else is the target of a link. "replay" lies outside the data directory and is
    /// passed by --replay. Writes to /dev/full fail as on a full disk.
    /// </summary>
    public static TheoryData<string, string> NeverWaitedOn => new()
    {
        { "online-player.json", "fifo" },
        { "runs/bests.txt", "fifo" },
        { "runs/bests.txt", "/dev/zero" },
        { "twinlink.log", "fifo" },
        { "twinlink.log", "/dev/full" },
        { "outbox/0123.json", "fifo" },
        { "replay", "fifo" },
    };

    /// <summary>FIFOs and devices wherever the game reads a file of its own: refused or kept
    /// aside at once, one line, and the game goes on (a replay is refused with exit 2).</summary>
    [Theory]
    [MemberData(nameof(NeverWaitedOn))]
    public void A_fifo_or_a_device_where_the_game_reads_is_never_waited_on(string where, string what)
    {
        var data = Directory.CreateDirectory(Path.Combine(work, "data")).FullName;
        var path = Path.Combine(where == "replay" ? work : data, where);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (what == "fifo") Tools.Run("mkfifo", new[] { path }, TimeSpan.FromSeconds(10));
        else File.CreateSymbolicLink(path, what);
        // An unreachable server: the player's id is read, and the outbox at the quit.
        var args = where == "replay"
            ? new[] { "--replay", path, "--headless" }
            : Play.Concat(new[] { "--levels", "1", "--data-dir", data, "--server", "http://127.0.0.1:9/" }).ToArray();

        var r = TwinlinkExe.Run(args, NoDisplay, TimeSpan.FromSeconds(90));

        if (where == "replay")
        {
            Assert.True(r.exitCode == 2, r.ToString());
            Assert.Contains("not a regular file", r.stderr);
            return;
        }
        Assert.True(r.exitCode == 0, r.ToString());
        Assert.Contains("\"levels\":1", r.stdout);
        // When the log itself is the planted file, reading it here could hang the test, so the
        // message is sought on stderr.
        var log = where == "twinlink.log" ? r.stderr : File.ReadAllText(Path.Combine(data, "twinlink.log"));
        // The last arm serves the outbox row; replay has already returned above.
        Assert.Contains(where switch
        {
            "twinlink.log" => "cannot write the log",
            "runs/bests.txt" => "no run is marked best",
            "online-player.json" => "kept as",
            _ => "not sent: unreadable",
        }, log);
    }

    [Fact]
    public void A_linked_prefs_file_is_saved_where_the_link_points()
    {
        var data = Directory.CreateDirectory(Path.Combine(work, "data")).FullName;
        var real = Path.Combine(Directory.CreateDirectory(Path.Combine(work, "dotfiles")).FullName, "twinlink.json");
        File.WriteAllText(real, "{\"ints\":{\"soundbgp\":1}}");
        File.CreateSymbolicLink(Path.Combine(data, "prefs.json"), real);

        var r = TwinlinkExe.Run(Play.Concat(new[] { "--data-dir", data }), NoDisplay);

        Assert.True(r.exitCode == 0, r.ToString());
        // The link must still be a link: a save that renamed a new file over prefs.json would have
        // replaced it and left the target stale.
        Assert.Equal(real, new FileInfo(Path.Combine(data, "prefs.json")).LinkTarget);
        var saved = new FilePreferenceStore(real, new MemoryLog());
        // soundbgp comes from the handwritten file, so it shows that the target was read and kept.
        // KEY_LV was not in that file, so it shows that the game's save reached the target.
        Assert.Equal(1, saved.GetInt("soundbgp"));
        Assert.True(saved.HasKey(Twinlink.Game.Normal.GameController.KEY_LV));
    }
}

/// <summary>A theory that mounts a small file system of its own: needs root and unshare, skipped (saying so) without them.</summary>
public sealed class MountTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// A non-null Skip makes xUnit report the test as skipped with that text. The cheap checks come
    /// first; then a trial unshare running only "true" is made, since even root can be denied a
    /// mount namespace, for example in a container.
    /// </summary>
    public MountTheoryAttribute()
    {
        if (Environment.UserName != "root" || !Tools.OnPath("unshare"))
        {
            Skip = "needs root and unshare (util-linux) to mount a small file system in a private namespace";
            return;
        }
        var r = Tools.Run("unshare", new[] { "--mount", "--propagation", "private", "--", "true" }, TimeSpan.FromSeconds(10));
        if (r.exitCode != 0) Skip = "unshare cannot make a private mount namespace here: " + r.stderr.Trim();
    }
}
