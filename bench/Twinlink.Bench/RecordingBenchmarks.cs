using BenchmarkDotNet.Attributes;
using Twinlink.Engine;
using Twinlink.Game.App;
using Twinlink.Game.Kit;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Game.Runs;

namespace Twinlink.Bench;

/// <summary>What recording adds to a frame: the demo playing the largest board with and without
/// the run recorder writing to a real file, on a steady 60 fps clock (headless) and on a window's
/// uneven one (every frame a new time step to write).</summary>
[MemoryDiagnoser]
public class RecordingBenchmarks
{
    private World world = null!;
    private string dir = "";
    private long frame;

    [Params(false, true)]
    public bool recorded;

    [Params(false, true)]
    public bool unevenSteps;

    [GlobalSetup]
    public void SetUp()
    {
        dir = Path.Combine(Path.GetTempPath(), "twinlink-bench-runs-" + Guid.NewGuid().ToString("N"));
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameController.KEY_LV, 20); // a 9 x 8 board
        world = TwinlinkGame.Start(new BootOptions { seed = 5, mode = "normal", demo = true, playerName = "bench" },
            prefs, new SilentAudioDevice(), new RecordingAppControl(), NullLog.Instance, 540, 960, PlainAssets.Make(),
            beforeFirstScreen: w => { if (recorded) RunRecorder.Attach(w, new RunsFolder(dir)); });
        for (var i = 0; i < 600 && GameController.Instance?.curentStateGame != PlayController.STATE_GAME.GAME_PLAYING; i++) Frame();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        world.Quit();
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    private void Frame()
    {
        frame++;
        // A window's frames: whole microseconds around 16.7 ms, never two alike in a row.
        var dt = unevenSteps ? RunFormat.QuantiseStep(0.0160f + 0.0001f * (frame % 13)) : 1f / 60f;
        world.input.Feed(default, false);
        world.Step(dt);
    }

    [Benchmark]
    public void FrameOfDemo() => Frame();
}
