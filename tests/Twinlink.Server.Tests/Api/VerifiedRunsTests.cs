using System.IO.Compression;
using System.Net;
using Twinlink.Game.Runs;
using Twinlink.Server.Storage;
using Twinlink.Server.Tests.Support;

namespace Twinlink.Server.Tests.Api;

/// <summary>Submissions of real recorded runs, replayed by the game's own assembly in the server.</summary>
public sealed class VerifiedRunsTests
{
    /// <summary>The run as if played on a ticket of the player's for its seed (or the seed given).</summary>
    private static async Task<byte[]> OnTicket(ServerHost server, ApiClient.Player p, byte[] run, int? seed = null)
    {
        var d = RecordedRuns.Read(run);
        var id = ApiClient.NewId();
        var s = seed ?? d.header.seed;
        // Exactly one new ticket: as many as the player holds unused, plus this one.
        var held = (await server.store.TicketsAsync(p.id, d.header.mode, 1000, 0, () => throw new InvalidOperationException())).Count;
        await server.store.TicketsAsync(p.id, d.header.mode, held + 1, 1000, () => new TicketRecord(id, p.id, d.header.mode, s, 0));
        return RecordedRuns.Edited(run, x => RecordedRuns.With(x, header: x.header with { ticket = id, seed = s }));
    }

    /// <summary>"verified", or "refused: reason" whether the refusal came at once or from the replay.</summary>
    private static async Task<string> Verdict(ApiClient api, HttpResponseMessage r) =>
        r.StatusCode == HttpStatusCode.Accepted ? await api.Outcome(r) : $"refused: {(int)r.StatusCode} {await ApiClient.Error(r)}";

    [Fact]
    public async Task Recorded_runs_rank_once_for_their_player_and_every_altered_or_stolen_copy_is_refused_with_its_reason()
    {
        using var server = new ServerHost(realVerifier: true);
        var api = server.Api();
        var ann = await api.Join("Ann");
        var eve = await api.Join("Eve");
        var score = RecordedRuns.ScoreOf(RecordedRuns.Normal);
        Assert.True(score > 0, "the demo scored nothing in its run");

        var end = RecordedRuns.Read(RecordedRuns.Normal).end!.Value;
        var flipped = await OnTicket(server, ann, RecordedRuns.Normal);
        flipped[flipped.Length / 2] ^= 0x20;
        var cases = new (string what, string board, long score, byte[] run, string reason)[]
        {
            ("a forged score", "normal", score + 100, await OnTicket(server, ann, RecordedRuns.Normal), $"ends with {score}, not the submitted {score + 100}"),
            ("a run of another seed", "normal", score, await OnTicket(server, ann, RecordedRuns.Normal, seed: RecordedRuns.Read(RecordedRuns.Normal).header.seed + 1), "diverged"),
            ("a hand-edited end record", "normal", score + 50,
                RecordedRuns.Edited(await OnTicket(server, ann, RecordedRuns.Normal), d => RecordedRuns.With(d, end: end with { best = score + 50, score = score + 50 })), "other counters"),
            ("a flipped byte", "normal", score, flipped, "refused"),
            ("a cut file", "normal", score, (await OnTicket(server, ann, RecordedRuns.Normal))[..(RecordedRuns.Normal.Length / 2)], "ends early"),
            ("a run of the other mode", "normal", RecordedRuns.ScoreOf(RecordedRuns.Survival), await OnTicket(server, ann, RecordedRuns.Survival), "survival mode"),
            ("a run on no ticket", "normal", score, RecordedRuns.Normal, "not played on a ticket"),
        };
        foreach (var (what, board, claimed, run, reason) in cases)
        {
            var verdict = await Verdict(api, await api.Submit(ann.token, board, claimed, run));
            Assert.True(verdict.StartsWith("refused", StringComparison.Ordinal) && verdict.Contains(reason, StringComparison.Ordinal), $"{what}: {verdict}");
        }
        Assert.Equal(0, await server.store.RunCountAsync());

        var normal = await OnTicket(server, ann, RecordedRuns.Normal);
        // Taken by another player first (re-deflated, so its bytes differ): theirs to keep, not to rank.
        var copy = Redeflated(normal, d => d);
        Assert.NotEqual(normal, copy);
        Assert.Equal(HttpStatusCode.Forbidden, (await api.Submit(eve.token, "normal", score, copy)).StatusCode);
        Assert.Equal("verified", await api.Outcome(await api.Submit(ann.token, "normal", score, normal)));
        Assert.Equal("verified", await api.Outcome(await api.Submit(ann.token, "survival", RecordedRuns.ScoreOf(RecordedRuns.Survival), await OnTicket(server, ann, RecordedRuns.Survival))));
        Assert.Equal(new[] { ("Ann", score, 1L) }, await api.Top("normal", "all"));
        // Copies deflated again, re-dated or sent again are the same run.
        foreach (var again in new[] { normal, copy, Redeflated(normal, d => RecordedRuns.With(d, header: d.header with { startedUnixMs = d.header.startedUnixMs + 86_400_000 })) })
        {
            var r = await api.Submit(ann.token, "normal", score, again);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            Assert.Equal("verified", (await ApiClient.Json(r)).GetProperty("status").GetString());
        }
        Assert.Equal(2, await server.store.RunCountAsync());
    }

    private static byte[] Redeflated(byte[] run, Func<RunData, RunData> edit)
    {
        var ms = new MemoryStream();
        RunWriter.Write(ms, edit(RecordedRuns.Read(run)), CompressionLevel.Fastest);
        return ms.ToArray();
    }

    [Fact]
    public async Task A_run_longer_than_the_frame_limit_is_refused_before_it_is_stored()
    {
        using var server = new ServerHost(realVerifier: true, settings: ("replay-frames", "100"));
        var api = server.Api();
        var ann = await api.Join("Ann");
        var r = await api.Submit(ann.token, "normal", RecordedRuns.ScoreOf(RecordedRuns.Normal), await OnTicket(server, ann, RecordedRuns.Normal));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, r.StatusCode);
        Assert.Contains("the run claims more", await ApiClient.Error(r));
    }
}
