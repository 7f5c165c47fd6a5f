/*
 * Gives the engine tests a small world to step by hand and a behaviour that records its callbacks.
 * A test builds a world with TestWorlds.New, adds a Journal, drives it with Frames or Tap, and
 * compares the log.
 */
using System.Collections;
using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

/// <summary>A behaviour that writes what happens to it into a shared journal.</summary>
internal sealed class Journal : Behaviour
{
    /// <summary>
    /// Replaceable, so a test can pass in its own list and see its entries interleaved with the
    /// journal's.
    /// </summary>
    public List<string> log = new();
    public string tag = "j";
    public Func<IEnumerator>? routineOnFirstRun;

    private void Note(string what) => log.Add($"{tag}:{what}");
    protected override void OnCreate() => Note("create");
    protected override void OnFirstRun()
    {
        Note("first");
        // Starts after the note, so "first" precedes whatever the routine writes.
        if (routineOnFirstRun != null) StartRoutine(routineOnFirstRun());
    }
    protected override void OnFrame() => Note($"frame{world.clock.frameCount}");
    protected override void OnDestroy() => Note("destroy");
    protected override void OnPointerPress() => Note("press");
    protected override void OnBecameInvisible() => Note("invisible");
}

internal static class TestWorlds
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// Uses a fixed random seed and in-memory services, so runs repeat and leave no files.
    /// </summary>
    public static World New(IPreferenceStore? prefs = null) =>
        new(prefs ?? new MemoryPreferenceStore(), new SeededRandom(1), new MemoryLog(), new RecordingAudioDevice()) { rethrowExceptions = true };

    public static void Frames(this World w, int n, float dt = Dt)
    {
        for (var i = 0; i < n; i++) w.Step(dt);
    }

    /// <summary>Presses at a screen pixel for one frame, then releases on the next.</summary>
    public static void Tap(this World w, Vector2 pixel)
    {
        w.input.Feed(pixel, down: true);
        w.Step(Dt);
        w.input.Feed(pixel, down: false);
        w.Step(Dt);
    }
}
