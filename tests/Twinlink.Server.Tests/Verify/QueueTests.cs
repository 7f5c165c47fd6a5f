using Twinlink.Server.Storage;
using Twinlink.Server.Tests.Support;

namespace Twinlink.Server.Tests.Verify;

/// <summary>The submissions queue as workers of several processes meet it, on the store itself:
/// claims, leases, fairness between players and the hourly replay cap.</summary>
public sealed class QueueTests
{
    [Theory, InlineData(false)]
    public Task OnSqlite(bool postgres) => Run(postgres);

    [PostgresTheory, InlineData(true)]
    public Task OnPostgres(bool postgres) => Run(postgres);

    private sealed class Queue
    {
        public readonly SqlBoardStore store;
        private int n;

        public Queue(SqlBoardStore store) { this.store = store; }

        public async Task<string> Player()
        {
            var id = ApiClient.NewId();
            await store.AddPlayerAsync(new PlayerRecord(id, id[..6], "x", 0));
            return id;
        }

        /// <summary>A new run of the player's on a ticket of its own; its content key.</summary>
        public async Task<string> Submit(string player)
        {
            var i = ++n;
            var ticket = (await store.TicketsAsync(player, "normal", 1000, 1000, () => new TicketRecord(ApiClient.NewId(), player, "normal", i, 0)))
                .First(t => t.frames == -1);
            var key = $"run{i}";
            var (outcome, _) = await store.SubmitAsync(new NewSubmission(ApiClient.NewId(), key, player, "normal", ticket.id, i, 100, new byte[] { 1 }, i, -1, "p"));
            Assert.Equal(SubmitOutcome.Stored, outcome);
            return key;
        }

        public Task<QueueJob?> Claim(string worker, long now, long capMs = long.MaxValue) => store.ClaimAsync(worker, now, now + 1000, now - 3_600_000, capMs);

        public Task<bool> Finish(QueueJob job, string worker, long now, long replayMs = 1) =>
            store.FinishAsync(job, worker, new JobOutcome(true, "verified", job.claimedScore, 0, "end", replayMs), new[] { "all" }, now);
    }

    private static async Task Run(bool postgres)
    {
        using var backend = new Backend(postgres);
        var (db, dir) = backend.NewStore();
        await using var store = StoreFactory.Open(db, dir);
        await store.MigrateAsync();
        var q = new Queue(store);
        var (ann, bob, cy) = (await q.Player(), await q.Player(), await q.Player());

        // A player's jobs go one at a time, in order; another worker takes another player's.
        var a1 = await q.Submit(ann);
        var a2 = await q.Submit(ann);
        var b1 = await q.Submit(bob);
        var first = (await q.Claim("w1", 0))!;
        Assert.Equal(a1, first.contentKey);
        var bobs = (await q.Claim("w2", 10))!;
        Assert.Equal(b1, bobs.contentKey);
        Assert.Null(await q.Claim("w3", 500));

        // w1 dies mid-replay: once its lease runs out the job is taken again, and w1's late answer changes nothing.
        var again = (await q.Claim("w3", 2000))!;
        Assert.Equal(a1, again.contentKey);
        Assert.Equal(2, again.attempts);
        Assert.False(await q.Finish(first, "w1", 2001));
        Assert.True(await q.Finish(again, "w3", 2002));
        Assert.False(await q.Finish(again, "w3", 2003));
        Assert.Equal(1, await store.RunCountAsync());
        Assert.True(await q.Finish(bobs, "w2", 2003));
        Assert.Equal(a2, (await q.Claim("w1", 2004))!.contentKey);

        // Fair turns: Cy's one run waits behind at most one of Ann's many.
        var many = new List<string>();
        for (var i = 0; i < 5; i++) many.Add(await q.Submit(ann));
        var c1 = await q.Submit(cy);
        var order = new List<string>();
        for (var now = 10_000L; order.Count < 7; now += 10)
        {
            var job = await q.Claim("w", now);
            if (job == null) continue;
            order.Add(job.contentKey);
            Assert.True(await q.Finish(job, "w", now, replayMs: 1000));
        }
        Assert.True(order.IndexOf(c1) <= 2, string.Join(" ", order));
        Assert.Equal(many, order.Where(k => k != c1 && k != a2).ToList());
        Assert.Equal(0, await store.QueueDepthAsync());

        // Past the hourly cap a player's runs wait (not refused) while others' go on; an hour later theirs go too.
        var late = await q.Submit(ann);
        var other = await q.Submit(bob);
        Assert.Equal(other, (await q.Claim("w", 20_000, capMs: 3000))!.contentKey);
        Assert.Null(await q.Claim("w", 20_001, capMs: 3000));
        Assert.Equal(late, (await q.Claim("w", 20_000 + 3_600_000, capMs: 3000))!.contentKey);
    }
}
