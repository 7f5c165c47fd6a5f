using BenchmarkDotNet.Attributes;
using Twinlink.Engine;

namespace Twinlink.Bench;

/// <summary>What a save costs the frame that asks for it: the store writing its file itself (the
/// baseline) against handing the bytes to the writer thread. A save the size of a game in play.</summary>
[MinColumn, MedianColumn, MaxColumn]
public class SaveBenchmarks
{
    private string dir = "";
    private FilePreferenceStore direct = null!;
    private FilePreferenceStore queued = null!;
    private QueuedFileWriter writer = null!;

    [GlobalSetup]
    public void SetUp()
    {
        dir = Directory.CreateTempSubdirectory("twinlink-bench-save-").FullName;
        writer = new QueuedFileWriter();
        direct = Filled(new FilePreferenceStore(Path.Combine(dir, "direct.json"), NullLog.Instance));
        queued = Filled(new FilePreferenceStore(Path.Combine(dir, "queued.json"), NullLog.Instance) { writer = writer });
    }

    private static FilePreferenceStore Filled(FilePreferenceStore store)
    {
        // About what a stored 9 x 8 board and the counters put in the file.
        for (int i = 0; i < 40; i++) store.SetInt($"key{i}", i * 37);
        store.SetString("board", string.Join(",", Enumerable.Range(0, 72)));
        return store;
    }

    [Benchmark(Baseline = true)]
    public bool SaveOnTheFrame() => direct.Save();

    [Benchmark]
    public bool SaveHandedToTheWriter() => queued.Save();

    [GlobalCleanup]
    public void CleanUp()
    {
        writer.Dispose();
        Directory.Delete(dir, recursive: true);
    }
}
