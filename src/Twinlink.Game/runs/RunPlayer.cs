using Twinlink.Engine;
using Twinlink.Game.Shell;

namespace Twinlink.Game.Runs;

/// <summary>Plays a recorded run into a world built as the recorded one was: the same stored values,
/// seed, clock and screen, then frame by frame the recorded inputs and time steps, checking every
/// recorded hash. The world has a memory store and memory leaderboards: nothing of the player's is
/// touched. The window and the headless replay both drive one of these.</summary>
public sealed class RunPlayer : IInputTap
{
    private int nextInput;
    private int nextHash;
    private long best;

    private RunPlayer(RunData run) { this.run = run; }

    public RunData run { get; }
    public World world { get; private set; } = null!;

    /// <summary>Frames played so far.</summary>
    public long frame { get; private set; }

    public int hashesChecked { get; private set; }

    /// <summary>The first frame whose check failed, or none.</summary>
    public long? divergenceFrame { get; private set; }

    public bool done { get; private set; }

    /// <summary>The leaderboard value once the play screen has set itself up from the stored game
    /// (after the second frame): what the run started with, made in runs before it.</summary>
    public long startScore { get; private set; }

    /// <summary>The counters after the last frame played.</summary>
    public RunCounters counters { get; private set; }

    /// <summary>A run recorded under other rules cannot be played to the same end: a reason to
    /// refuse it, or none when it can be played.</summary>
    public static string? CannotPlay(RunHeader h) =>
        h.rulesVersion != RunFormat.RulesVersion
            ? $"the run was recorded by Twinlink {h.gameVersion} under rules {h.rulesVersion}; this game plays rules {RunFormat.RulesVersion}, so it cannot play it back"
            : null;

    /// <summary>Builds the run's world. Lasting game objects are single per process, so only one
    /// run world (or live game) may be played at a time; <see cref="RunReplayer"/> keeps to that.</summary>
    public static RunPlayer Start(RunData run, GameAssets? assets = null, IAudioDevice? audio = null, ILog? log = null)
    {
        var h = run.header;
        if (CannotPlay(h) is { } why) throw new RunFileException(why);
        var prefs = new MemoryPreferenceStore();
        foreach (var (key, value) in h.prefs)
        {
            switch (value)
            {
                case int i: prefs.SetInt(key, i); break;
                case float f: prefs.SetFloat(key, f); break;
                case string s: prefs.SetString(key, s); break;
            }
        }
        var player = new RunPlayer(run);
        var boot = new BootOptions
        {
            seed = h.seed,
            mode = h.mode,
            date = h.day,
            gamesOffline = h.gamesOffline,
            videoFails = h.videoFails,
            playerName = "replay",
            // Whether a newcomer is taught hangs on this; the replay never plays the demo.
            headless = !h.teaches,
        };
        player.world = TwinlinkGame.Start(boot, prefs, audio ?? new SilentAudioDevice(), new RecordingAppControl(), log ?? NullLog.Instance,
            h.screenWidth, h.screenHeight, assets ?? PlainAssets.Make(h.pictures, h.backgrounds),
            beforeFirstScreen: w =>
            {
                ((SeededRandom)w.random).Reseed(h.seed);
                w.clock.Restore(h.clock);
                w.inputTap = player;
            });
        return player;
    }

    /// <summary>Plays one frame with the events before it; after the last, the app's quit if the
    /// run ended so. False once the run is over.</summary>
    public bool Step()
    {
        if (done) return false;
        ApplyInputs();
        if (frame >= run.steps.Count)
        {
            done = true;
            return false;
        }
        world.Step(run.steps[(int)frame], run.steps[(int)frame]);
        frame++;
        return true;
    }

    private void ApplyInputs()
    {
        while (nextInput < run.inputs.Count && run.inputs[nextInput].frame == frame)
            world.input.Add(run.inputs[nextInput++].input);
        if (frame >= run.steps.Count && run.quits) world.Quit();
    }

    /// <summary>The counters as the replay stands now (a replay stopped part way).</summary>
    public RunCounters CountersNow() => RunState.Counters(world, run.header.mode, frame, best, null, run.header.clock.time);

    void IInputTap.OnInput(in InputEvent e) { }

    void IInputTap.OnFrame(float dt) { }

    void IInputTap.OnQuit() { }

    void IInputTap.OnFrameStepped()
    {
        var f = frame + 1;
        var mode = run.header.mode;
        best = Math.Max(best, RunState.Score(world, mode));
        if (f <= 2) startScore = RunState.Score(world, mode);
        if (f == run.steps.Count) counters = RunState.Counters(world, mode, f, best, null, run.header.clock.time);
        while (nextHash < run.hashes.Count && run.hashes[nextHash].frame < f) nextHash++;
        if (nextHash < run.hashes.Count && run.hashes[nextHash].frame == f)
        {
            hashesChecked++;
            if (RunState.Hash(world, mode) != run.hashes[nextHash].hash && divergenceFrame == null) divergenceFrame = f;
            nextHash++;
        }
    }
}
