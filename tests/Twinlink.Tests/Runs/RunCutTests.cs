using Twinlink.Game.Runs;

namespace Twinlink.Tests.Runs;

/// <summary>A run cut where results are earned: each part is a whole run file that replays to its
/// result, and the run goes on from it frame for frame, so the server can take the parts of one
/// run on one ticket.</summary>
public sealed class RunCutTests
{
    private sealed class Parts : IRunListener
    {
        public readonly List<(byte[] part, long score)> cut = new();
        public string? whole;

        public void RunCut(byte[] part, string mode, long score)
        {
            lock (cut) cut.Add((part, score));
        }

        public void RunFinished(string runFile, string mode, long score) => whole = runFile;
    }

    [Theory]
    [InlineData("normal", 31)]
    [InlineData("survival", 32)]
    public void Parts_cut_along_a_run_replay_verified_to_their_result_and_the_whole_run_goes_on_from_each(string mode, int seed)
    {
        using var f = new RunFixture();
        var parts = new Parts();
        f.Start(mode, seed);
        f.world.SetService<IRunListener>(parts);
        // A cut at a frame of a check and one between checks; one asked twice in a frame; one with nothing earned since.
        foreach (var frames in new[] { 600, 745, 1, 900, 0, 455 })
        {
            f.Frames(frames);
            f.recorder.RequestCut();
        }
        f.Frames(1);
        f.world.Quit();
        Assert.True(SpinWait.SpinUntil(() => { lock (parts.cut) return parts.cut.Count == f.recorder.partsCut; }, TimeSpan.FromSeconds(30)));
        Assert.True(parts.cut.Count >= 2, $"only {parts.cut.Count} parts: the demo earned too little");

        var whole = RunReader.Read(File.OpenRead(parts.whole!));
        Assert.True(RunFixture.Replay(parts.whole!).verified);
        var last = 0L;
        foreach (var (bytes, score) in parts.cut)
        {
            var part = RunReader.Read(new MemoryStream(bytes));
            var replay = RunReplayer.Replay(new MemoryStream(bytes));
            Assert.True(replay.verified, replay.reason);
            Assert.Equal(score, replay.counters.best);
            Assert.True(score > last, "a part was cut with nothing earned since the last");
            last = score;
            Assert.Equal(RunIdentity.PrefixKey(part, part.steps.Count), RunIdentity.PrefixKey(whole, part.steps.Count));
            Assert.NotEqual(RunIdentity.ContentKey(part), RunIdentity.ContentKey(whole));
        }
    }
}
