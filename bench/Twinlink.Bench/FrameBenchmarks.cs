using BenchmarkDotNet.Attributes;
using Twinlink.Engine;
using Twinlink.Game.App;
using Twinlink.Game.Board;
using Twinlink.Game.Kit;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;

namespace Twinlink.Bench;

/// <summary>One frame of the game loop (no drawing) on the largest board, in play and while the
/// demo plays it: what the frame costs the game itself before the renderer runs.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private World playing = null!;
    private World demo = null!;

    private static World Start(bool demoRun)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameController.KEY_LV, 20); // a 9 x 8 board
        var world = TwinlinkGame.Start(new BootOptions { seed = 5, mode = "normal", demo = demoRun, playerName = "bench" },
            prefs, new SilentAudioDevice(), new RecordingAppControl(), NullLog.Instance, 540, 960, PlainAssets.Make());
        for (var i = 0; i < 600 && GameController.Instance?.curentStateGame != PlayController.STATE_GAME.GAME_PLAYING; i++)
            world.Step(1f / 60f);
        return world;
    }

    [GlobalSetup(Target = nameof(FrameInPlay))]
    public void SetUpPlay() { playing = Start(demoRun: false); }

    [GlobalSetup(Target = nameof(FrameOfDemo))]
    public void SetUpDemo() { demo = Start(demoRun: true); }

    /// <summary>The board waits for a tap: timer, hint blink, press routing, visibility.</summary>
    [Benchmark]
    public void FrameInPlay() { playing.Step(1f / 60f); }

    /// <summary>The demo taps pairs: removals, slides, rockets, deal-ins and the invariant checker.</summary>
    [Benchmark]
    public void FrameOfDemo() { demo.Step(1f / 60f); }
}
