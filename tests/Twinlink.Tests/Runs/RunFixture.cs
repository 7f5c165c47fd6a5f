using Twinlink.Engine;
using Twinlink.Game.Runs;
using Twinlink.Game.Shell;

namespace Twinlink.Tests.Runs;

/// <summary>Records demo runs the way the app does (the recorder attached before the first screen,
/// an idle host mouse fed every frame) into a throwaway runs folder.</summary>
internal sealed class RunFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public RunFixture()
    {
        dir = Path.Combine(Path.GetTempPath(), "twinlink-runs-" + Guid.NewGuid().ToString("N"));
        folder = new RunsFolder(dir);
    }

    public readonly string dir;
    public readonly RunsFolder folder;
    public World world = null!;
    public RunRecorder recorder = null!;

    public World Start(string mode, int seed, MemoryPreferenceStore? prefs = null, bool demo = true, string? menuFirst = null, bool window = false, string? date = null)
    {
        world = TwinlinkGame.Start(new BootOptions { seed = seed, date = date, mode = menuFirst == null ? mode : null, demo = demo, playerName = "tester", headless = !window },
            prefs ?? new MemoryPreferenceStore(), new SilentAudioDevice(), new RecordingAppControl(), new MemoryLog(), 540, 960, PlainAssets.Make(),
            beforeFirstScreen: w => recorder = RunRecorder.Attach(w, folder)!);
        return world;
    }

    public void Frames(int n, Func<int, float>? step = null)
    {
        for (var i = 0; i < n; i++)
        {
            world.input.Feed(default, false);
            world.Step(step?.Invoke(i) ?? Dt);
        }
    }

    /// <summary>A demo run of <paramref name="frames"/> frames, ended by quitting; the file it left.</summary>
    public string Record(string mode, int seed, int frames, MemoryPreferenceStore? prefs = null, Func<int, float>? step = null, string? date = null)
    {
        Start(mode, seed, prefs, date: date);
        Frames(frames, step);
        world.Quit();
        return folder.LastRun()!;
    }

    public static ReplayResult Replay(string file)
    {
        using var s = File.OpenRead(file);
        return RunReplayer.Replay(s);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
