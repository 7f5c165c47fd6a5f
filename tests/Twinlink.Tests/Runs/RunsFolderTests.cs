/*
 * Checks how runs are named, marked as bests and pruned by RunsFolder, and how the menu offers the
 * latest one through RunLibrary. A run's path comes from NewRunPath, its file is written there,
 * and Finished then returns the path it is kept under, which can differ by a best mark, so later
 * steps must use the returned path. The rotation tests write one-byte files with made-up counters,
 * while the others record real games through RunFixture.
 */
using Twinlink.Engine;
using Twinlink.Game.Runs;
using Twinlink.Game.Shell;

namespace Twinlink.Tests.Runs;

public class RunsFolderTests
{
    [Fact]
    public void Rotation_keeps_the_newest_fifty_runs_and_every_run_that_set_a_personal_best()
    {
        using var f = new RunFixture();
        var log = new MemoryLog();
        var start = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        var bests = new List<string>();
        // Scores climb to a best at runs 3 and 20 (normal) and 7 (survival); the rest are lower.
        long Score(int i) => i switch { 3 => 500, 20 => 900, 7 => 40_000, _ => 100 };
        for (var i = 0; i < 70; i++)
        {
            var mode = i == 7 ? "survival" : "normal";
            var path = f.folder.NewRunPath(mode, start.AddMinutes(i));
            File.WriteAllBytes(path, new byte[] { 1 });
            // Runs are finished in the order they were made because a best is judged against those
            // before it: run 20 with 900 beats the 500 of run 3, while the 100 of run 4 does not.
            var kept = f.folder.Finished(path, mode, new RunCounters(10, Score(i), Score(i), 0, 0, 0, 1, 0, 0, 0, 0, 1), log);
            if (RunsFolder.IsBest(kept)) bests.Add(Path.GetFileName(kept));
        }

        // The expected names follow from the start time: run 65 is made 65 minutes after midnight
        // and so has 010500 in its name.
        var runs = f.folder.Runs().Select(Path.GetFileName).ToList();
        // Run 0 set the first normal best too.
        string Name(int i, string mark = "") => $"20260101-{i / 60:00}{i % 60:00}00-000-{(i == 7 ? "survival" : "normal")}{mark}.twrun";
        // Of 70 runs four are bests, which leaves 66 plain ones. Fifty of those stay, so the 16
        // oldest go: 1, 2, 4 to 6 and 8 to 18.
        Assert.Equal(new[] { 0, 3, 7, 20 }.Select(i => Name(i, "-best")), bests);
        // The fifty newest plain runs are 19 and 21 to 69.
        Assert.Equal(new[] { Name(0, "-best"), Name(3, "-best"), Name(7, "-best"), Name(19), Name(20, "-best") }
            .Concat(Enumerable.Range(21, 49).Select(i => Name(i))), runs);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Pruning_spares_the_players_files_and_goes_by_the_order_the_runs_were_written_when_the_clock_was_ahead()
    {
        using var f = new RunFixture();
        Directory.CreateDirectory(f.dir);
        // These 51 files share the runs' extension and sort both before and after them, so neither
        // extension nor position may mark a file for deletion. Each contains its own name, which
        // lets the last check notice any change.
        var players = new[] { "0000-keep-me.twrun" }.Concat(Enumerable.Range(0, 50).Select(i => $"zzz-{i:00}.twrun")).ToList();
        foreach (var name in players) File.WriteAllText(Path.Combine(f.dir, name), name);
        // Fifty runs recorded while the clock stood a year ahead.
        var ahead = new DateTimeOffset(2027, 6, 1, 0, 0, 0, TimeSpan.Zero);
        var written = new List<string>();
        void Run(DateTimeOffset at)
        {
            var path = f.folder.NewRunPath("normal", at);
            File.WriteAllBytes(path, new byte[] { 1 });
            // With all scores at zero no run is kept as a best, so pruning applies to each one.
            var kept = f.folder.Finished(path, "normal", new RunCounters(10, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1), new MemoryLog());
            Assert.True(File.Exists(kept), "the run just finished is kept");
            written.Add(kept);
        }
        for (var i = 0; i < 50; i++) Run(ahead.AddMinutes(i));

        // The clock is set right: the next runs are still named after the newest, and each is the last run.
        var now = new DateTimeOffset(2026, 6, 1, 0, 0, 0, TimeSpan.Zero);
        for (var i = 0; i < 30; i++)
        {
            Run(now.AddMinutes(i));
            Assert.Equal(written[^1], f.folder.LastRun());
        }

        // Of 80 runs just the last Keep remain, in the order they were finished: 20 from the time
        // the clock was ahead and the 30 after it.
        Assert.Equal(written.TakeLast(RunsFolder.Keep), f.folder.Runs());
        foreach (var name in players) Assert.Equal(name, File.ReadAllText(Path.Combine(f.dir, name)));
    }

    [Fact]
    public void Local_play_marks_its_bests_and_prunes_without_a_server()
    {
        using var f = new RunFixture();
        Directory.CreateDirectory(f.dir);
        var start = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
        // These files never go through Finished, so the folder starts three over the limit and the
        // recorded game has to bring about the pruning.
        for (var i = 0; i < RunsFolder.Keep + 3; i++) File.WriteAllBytes(f.folder.NewRunPath("survival", start.AddMinutes(i)), new byte[] { 1 });

        f.Record("normal", 3, 1200);

        var last = f.folder.LastRun()!;
        Assert.True(RunsFolder.IsBest(last), last);
        Assert.StartsWith("normal ", File.ReadAllText(Path.Combine(f.dir, "bests.txt")));
        // The best just finished takes one of the places: with a limit of fifty, 49 plain runs are
        // left and the added one stands for it.
        Assert.Equal(RunsFolder.Keep, f.folder.Runs().Count(r => !RunsFolder.IsBest(r)) + 1);
    }

    [Fact]
    public void A_recorded_run_goes_into_the_runs_folder_readable_by_the_player_only()
    {
        using var f = new RunFixture();
        var file = f.Record("normal", 3, 120);
        Assert.Equal(f.dir, Path.GetDirectoryName(file));
        // Windows has no Unix mode bits to read. Elsewhere the mode must match exactly, so a
        // single group or other bit fails the test.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.True(RunFixture.Replay(file).verified);
    }
}

public class WatchTheLastRunTests
{
    /// <summary>
    /// No mode is given, so the world opens on the menu. The library is registered before that
    /// first screen, so it is in place when the menu decides on the button.
    /// </summary>
    private static World Menu(RunsFolder folder, bool canWatch) =>
        TwinlinkGame.Start(new BootOptions { seed = 1, playerName = "tester" }, new MemoryPreferenceStore(), new SilentAudioDevice(),
            new RecordingAppControl(), new MemoryLog(), 540, 960, PlainAssets.Make(),
            beforeFirstScreen: w => w.SetService(new RunLibrary(folder, canWatch)));

    private static SceneObject? Button(World w) => w.allObjects.FirstOrDefault(o => o.name == "Replay" && o.activeInHierarchy);

    [Fact]
    public void The_menu_offers_the_last_run_only_when_there_is_one_and_a_window_to_show_it()
    {
        using var f = new RunFixture();
        Assert.Null(Button(Menu(f.folder, canWatch: true)));
        // Two runs are recorded so that the final check can tell the latest from the first.
        f.Record("normal", 2, 60);
        var last = f.Record("survival", 3, 60);
        Assert.Null(Button(Menu(f.folder, canWatch: false)));

        var world = Menu(f.folder, canWatch: true);
        var button = Button(world)!;
        Assert.Equal("REPLAY", button.GetComponentInChildren<UILabel>()!.text);
        var pixel = button.GetComponent<UIRect>()!.canvasRect.centre * UICanvas.Scale(540, 960);
        world.input.Feed(pixel, true);
        world.Step(RunFixture.Dt);
        world.input.Feed(pixel, false);
        world.Step(RunFixture.Dt);
        var library = world.Service<RunLibrary>()!;
        // Taking the request also clears it: one tap gives true once and false after that.
        Assert.True(library.TakeWatchRequest());
        Assert.False(library.TakeWatchRequest());
        Assert.Equal(last, library.lastRun);
    }
}
