using System.Net;
using Twinlink.Server.Tests.Support;
using Twinlink.Server.Verify;

namespace Twinlink.Server.Tests.Api;

/// <summary>Submissions of real recorded runs, replayed by the game's own assembly in the server.</summary>
public sealed class VerifiedRunsTests
{
    [Fact]
    public async Task Recorded_runs_rank_and_every_altered_one_is_refused_with_its_reason()
    {
        using var server = new ServerHost(realVerifier: true);
        var api = server.Api();
        var ann = await api.Join("Ann");
        var normal = RecordedRuns.Normal;
        var survival = RecordedRuns.Survival;
        var score = RecordedRuns.ScoreOf(normal);
        Assert.True(score > 0, "the demo scored nothing in its run");

        var header = RecordedRuns.Read(normal).header;
        var end = RecordedRuns.Read(normal).end!.Value;
        var flipped = (byte[])normal.Clone();
        flipped[flipped.Length / 2] ^= 0x20;
        var cases = new (string what, string board, long score, byte[] run, string reason)[]
        {
            ("a forged score", "normal", score + 100, normal, $"ends with {score}, not the submitted {score + 100}"),
            ("a run of another seed", "normal", score, RecordedRuns.Edited(normal, d => RecordedRuns.With(d, header: header with { seed = header.seed + 1 })), "diverged"),
            ("a hand-edited end record", "normal", score + 50, RecordedRuns.Edited(normal, d => RecordedRuns.With(d, end: end with { best = score + 50, score = score + 50 })), "other counters"),
            ("a flipped byte", "normal", score, flipped, "did not replay"),
            ("a cut file", "normal", score, normal[..(normal.Length / 2)], "did not replay"),
            ("a run of the other mode", "normal", RecordedRuns.ScoreOf(survival), survival, "survival mode"),
        };
        foreach (var (what, board, claimed, run, reason) in cases)
        {
            var r = await api.Submit(ann.token, board, claimed, run);
            Assert.True(r.StatusCode == HttpStatusCode.UnprocessableEntity, $"{what}: {(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
            Assert.Contains(reason, await ApiClient.Error(r));
        }
        Assert.Equal(0, await server.store.RunCountAsync());

        Assert.Equal(HttpStatusCode.Created, (await api.Submit(ann.token, "normal", score, normal)).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await api.Submit(ann.token, "survival", RecordedRuns.ScoreOf(survival), survival)).StatusCode);
        Assert.Equal(new[] { ("Ann", score, 1L) }, await api.Top("normal", "all"));
        Assert.Equal(HttpStatusCode.Conflict, (await api.Submit(ann.token, "normal", score, normal)).StatusCode);
    }

    [Fact]
    public async Task A_run_longer_than_the_frame_limit_is_refused_before_it_plays()
    {
        using var server = new ServerHost(realVerifier: true, settings: ("replay-frames", "100"));
        var api = server.Api();
        var ann = await api.Join("Ann");
        var r = await api.Submit(ann.token, "normal", RecordedRuns.ScoreOf(RecordedRuns.Normal), RecordedRuns.Normal);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, r.StatusCode);
        Assert.Contains("the run claims more", await ApiClient.Error(r));
    }

    private sealed class Stalling : IRunVerifier
    {
        public readonly ManualResetEventSlim release = new();

        public ReplayVerdict Verify(ReadOnlyMemory<byte> run, VerifyLimits limits, CancellationToken stop)
        {
            // A hostile file that would play forever: it stops only when the pool's time limit fires.
            if (run.Span[0] == 1) stop.WaitHandle.WaitOne();
            else release.Wait(TimeSpan.FromSeconds(30));
            return ReplayVerdict.Refused("stopped");
        }
    }

    [Fact]
    public async Task The_pool_stops_a_replay_at_its_time_limit_and_refuses_work_past_its_queue()
    {
        var verifier = new Stalling();
        using (var pool = new ReplayPool(verifier, new VerifyLimits(1000, TimeSpan.FromMilliseconds(200)), workerCount: 1, queueLength: 1))
        {
            var verdict = await pool.TryVerify(new byte[] { 1 })!;
            Assert.False(verdict.verified);
            Assert.Contains("took longer than", verdict.reason);
        }
        using (var pool = new ReplayPool(verifier, new VerifyLimits(1000, TimeSpan.FromSeconds(30)), workerCount: 1, queueLength: 1))
        {
            var first = pool.TryVerify(new byte[] { 2 })!;
            // The worker holds the first; one waits in the queue; the next is turned away.
            var queued = SpinWait.SpinUntil(() => pool.TryVerify(new byte[] { 2 }) is { } _, TimeSpan.FromSeconds(5));
            Assert.True(queued);
            Assert.Null(pool.TryVerify(new byte[] { 2 }));
            verifier.release.Set();
            Assert.False((await first).verified);
        }
    }
}
