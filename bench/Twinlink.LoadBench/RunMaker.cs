using Twinlink.Engine;
using Twinlink.Game.App;
using Twinlink.Game.Kit;
using Twinlink.Game.Runs;

namespace Twinlink.LoadBench;

/// <summary>Records demo runs the way the app does, one seed each, so every submission of the
/// load is a different, genuine run.</summary>
public static class RunMaker
{
    public static void Make(string dir, int first, int count, int frames)
    {
        var folder = new RunsFolder(Path.Combine(dir, "rec-" + first));
        Directory.CreateDirectory(dir);
        for (var seed = first; seed < first + count; seed++)
        {
            var world = TwinlinkGame.Start(new BootOptions { seed = seed, mode = "normal", demo = true, playerName = "load", headless = true },
                new MemoryPreferenceStore(), new SilentAudioDevice(), new RecordingAppControl(), new MemoryLog(), 540, 960, PlainAssets.Make(),
                beforeFirstScreen: w => RunRecorder.Attach(w, folder));
            // Runs of different lengths, so the board has different scores to rank.
            var length = frames + seed % 10 * 30;
            for (var i = 0; i < length; i++)
            {
                world.input.Feed(default, false);
                world.Step(1f / 60f);
            }
            world.Quit();
            var file = folder.LastRun()!;
            var end = RunReader.Read(File.OpenRead(file)).end!.Value;
            File.Move(file, Path.Combine(dir, $"{seed}-{end.best}.twrun"));
        }
        Directory.Delete(folder.path, recursive: true);
    }
}
