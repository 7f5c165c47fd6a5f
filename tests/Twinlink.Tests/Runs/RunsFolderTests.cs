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
            var kept = f.folder.Finished(path, mode, new RunCounters(10, Score(i), Score(i), 0, 0, 0, 1, 0, 0, 0, 0, 1), log);
            if (RunsFolder.IsBest(kept)) bests.Add(Path.GetFileName(kept));
        }

        var runs = f.folder.Runs().Select(Path.GetFileName).ToList();
        // Run 0 set the first normal best too.
        string Name(int i, string mark = "") => $"20260101-{i / 60:00}{i % 60:00}00-000-{(i == 7 ? "survival" : "normal")}{mark}.twrun";
        Assert.Equal(new[] { 0, 3, 7, 20 }.Select(i => Name(i, "-best")), bests);
        // The fifty newest plain runs are 19 and 21 to 69.
        Assert.Equal(new[] { Name(0, "-best"), Name(3, "-best"), Name(7, "-best"), Name(19), Name(20, "-best") }
            .Concat(Enumerable.Range(21, 49).Select(i => Name(i))), runs);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_recorded_run_goes_into_the_runs_folder_readable_by_the_player_only()
    {
        using var f = new RunFixture();
        var file = f.Record("normal", 3, 120);
        Assert.Equal(f.dir, Path.GetDirectoryName(file));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.True(RunFixture.Replay(file).verified);
    }
}

public class WatchTheLastRunTests
{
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
        Assert.True(library.TakeWatchRequest());
        Assert.False(library.TakeWatchRequest());
        Assert.Equal(last, library.lastRun);
    }
}
