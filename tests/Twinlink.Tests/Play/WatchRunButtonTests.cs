using Twinlink.Engine;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Game.Runs;
using Twinlink.Game.Shell;
using Twinlink.Game.Survival;
using Twinlink.Tests.Runs;

namespace Twinlink.Tests.Play;

/// <summary>REPLAY on the panels that end a level or a run: its button and its key
/// ask the host, and a run ended so still plays back the same where neither exists.</summary>
public class WatchRunButtonTests
{
    private static World Start(RunsFolder folder, string mode, bool demo) =>
        TwinlinkGame.Start(new BootOptions { seed = 4, mode = mode, demo = demo, playerName = "tester", headless = true }, new MemoryPreferenceStore(),
            new SilentAudioDevice(), new RecordingAppControl(), new MemoryLog(), 540, 960, PlainAssets.Make(),
            beforeFirstScreen: w =>
            {
                w.SetService(new RunLibrary(folder, canWatch: true));
                RunRecorder.Attach(w, folder);
            });

    private static void Frame(World w)
    {
        w.input.Feed(default, false);
        w.Step(RunFixture.Dt);
    }

    private static void FramesUntil(World w, Func<bool> condition)
    {
        for (var i = 0; i < 30000 && !condition(); i++) Frame(w);
        Assert.True(condition());
    }

    [Theory]
    [InlineData("normal", "timeUp", "click")]
    [InlineData("normal", "levelUp", "W")]
    [InlineData("survival", "timeUp", "W")]
    public void The_panel_asks_to_watch_the_run_and_the_run_replays_verified(string mode, string panel, string how)
    {
        using var f = new RunFixture();
        var world = Start(f.folder, mode, demo: panel == "levelUp");
        PlayController c = mode == "normal" ? GameController.Instance! : GameControllerSurvival.Instance!;
        // The clock runs out by itself: what the run records is all that happened.
        var open = panel == "levelUp" ? ((GameController)c).panelLevelUp! : c.panelGameOver!;
        FramesUntil(world, () => open.activeSelf);

        var button = world.allObjects.Single(o => o.name == "watchRun" && o.activeInHierarchy);
        Assert.DoesNotContain(world.focus.Buttons(), b => b.sceneObject == button);
        var library = world.Service<RunLibrary>()!;
        Assert.False(library.watchRequested);
        if (how == "W")
        {
            world.input.Add(InputEvent.Press(Key.W, false));
            Frame(world);
        }
        else
        {
            var pixel = button.GetComponent<UIRect>()!.canvasRect.centre * UICanvas.Scale(540, 960);
            world.input.Feed(pixel, true);
            world.Step(RunFixture.Dt);
            world.input.Feed(pixel, false);
            world.Step(RunFixture.Dt);
        }
        Assert.True(library.TakeWatchRequest());

        // The host closes the game as a quit does; the run it then shows was recorded with the
        // button and plays back the same in a world without it.
        world.Quit();
        var replay = RunFixture.Replay(f.folder.LastRun()!);
        Assert.True(replay.verified, replay.ToJson());
    }

    [Fact]
    public void Without_a_window_to_show_a_run_the_panels_have_no_button_and_W_does_nothing()
    {
        using var f = new RunFixture();
        var world = TwinlinkGame.Start(new BootOptions { seed = 4, mode = "normal", playerName = "tester", headless = true }, new MemoryPreferenceStore(),
            new SilentAudioDevice(), new RecordingAppControl(), new MemoryLog(), 540, 960, PlainAssets.Make(),
            beforeFirstScreen: w => w.SetService(new RunLibrary(f.folder, canWatch: false)));
        var c = GameController.Instance!;
        FramesUntil(world, () => c.curentStateGame == PlayController.STATE_GAME.GAME_PLAYING);
        c.timeLeft = RunFixture.Dt;
        FramesUntil(world, () => c.panelGameOver!.activeSelf);
        Assert.DoesNotContain(world.allObjects, o => o.name == "watchRun");
        world.input.Add(InputEvent.Press(Key.W, false));
        Frame(world);
        Assert.False(world.Service<RunLibrary>()!.watchRequested);
    }
}
