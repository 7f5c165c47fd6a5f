using Twinlink.Engine;
using Twinlink.Game.Runs;
using Twinlink.Game.Shell;

namespace Twinlink.LoadBench;

/// <summary>Records runs the way the app does, one seed each, so every submission of the load is a
/// different, genuine run: the demo playing, or nobody at the controls.</summary>
public static class RunMaker
{
    public static void Make(string dir, int first, int count, int frames)
    {
        Directory.CreateDirectory(dir);
        for (var seed = first; seed < first + count; seed++)
        {
            // Runs of different lengths, so the board has different scores to rank.
            var (file, best) = Record(Path.Combine(dir, "rec-" + first), seed, frames + seed % 10 * 30, demo: true);
            File.WriteAllBytes(Path.Combine(dir, $"{seed}-{best}.twrun"), file);
        }
        Directory.Delete(Path.Combine(dir, "rec-" + first), recursive: true);
    }

    /// <summary>One run of the normal mode: its file and the best score it reached.</summary>
    public static (byte[] file, long best) Record(string scratch, int seed, int frames, bool demo)
    {
        var folder = new RunsFolder(scratch);
        var world = TwinlinkGame.Start(new BootOptions { seed = seed, mode = "normal", demo = demo, playerName = "load", headless = true },
            new MemoryPreferenceStore(), new SilentAudioDevice(), new RecordingAppControl(), new MemoryLog(), 540, 960, PlainAssets.Make(),
            beforeFirstScreen: w => RunRecorder.Attach(w, folder));
        for (var i = 0; i < frames; i++)
        {
            world.input.Feed(default, false);
            world.Step(1f / 60f);
        }
        world.Quit();
        var path = folder.LastRun()!;
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return (bytes, RunReader.Read(new MemoryStream(bytes)).end!.Value.best);
    }
}
