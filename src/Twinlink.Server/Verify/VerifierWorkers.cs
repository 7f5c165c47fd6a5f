using System.Data.Common;
using System.Diagnostics;
using Twinlink.Server.Boards;
using Twinlink.Server.Hosting;
using Twinlink.Server.Storage;

namespace Twinlink.Server.Verify;

/// <summary>The process's verifier workers: each takes a job from the database's queue, replays it
/// on a budget that grows with its frames (renewing its claim as it goes), judges it against the
/// player's chain and records the outcome. Any number of processes run them on one database.</summary>
public sealed class VerifierWorkers : BackgroundService
{
    /// <summary>A job whose worker died this many times is refused rather than tried forever.</summary>
    public const int MostAttempts = 3;

    private readonly IBoardStore store;
    private readonly IRunVerifier verifier;
    private readonly ServerSettings settings;
    private readonly TimeProvider time;
    private readonly ServerMetrics metrics;
    private readonly QueueSignal signal;
    private readonly ILogger<VerifierWorkers> log;
    private readonly string process = $"{Environment.MachineName}:{Environment.ProcessId}:{Guid.NewGuid():N}"[..^24];

    public VerifierWorkers(IBoardStore store, IRunVerifier verifier, ServerSettings settings, TimeProvider time, ServerMetrics metrics, QueueSignal signal, ILogger<VerifierWorkers> log)
    {
        this.store = store;
        this.verifier = verifier;
        this.settings = settings;
        this.time = time;
        this.metrics = metrics;
        this.signal = signal;
        this.log = log;
    }

    protected override Task ExecuteAsync(CancellationToken stop) =>
        Task.WhenAll(Enumerable.Range(0, settings.replayWorkers).Select(i =>
            // Replays are long and CPU-bound: each worker has a thread of its own.
            Task.Factory.StartNew(() => Work($"{process}/{i}", stop), stop, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap()));

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    private async Task Work(string worker, CancellationToken stop)
    {
        var down = false;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var job = await store.ClaimAsync(worker, Now, Now + (long)settings.lease.TotalMilliseconds, Now - 3_600_000,
                    (long)settings.replayPerPlayerHour.TotalMilliseconds, stop);
                if (down) log.LogInformation("worker {Worker}: the database answers again", worker);
                down = false;
                if (job == null)
                {
                    await signal.Wait(settings.queuePoll, stop);
                    continue;
                }
                await Run(job, worker, stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException)
            {
                // The database is down or restarting: the job (if any) stays claimed until its lease
                // runs out, then any worker takes it again.
                if (!down) log.LogWarning("worker {Worker}: the database cannot be reached ({Reason}); trying again", worker, e.Message);
                down = true;
                try { await Task.Delay(TimeSpan.FromSeconds(1), stop); }
                catch (OperationCanceledException) { return; }
            }
        }
    }

    private async Task Run(QueueJob job, string worker, CancellationToken stop)
    {
        var clock = Stopwatch.StartNew();
        JobOutcome outcome;
        RunFacts? facts = null;
        if (job.attempts > MostAttempts)
        {
            outcome = new JobOutcome(false, $"the run could not be checked in {MostAttempts} tries", 0, 0, null, 0);
        }
        else
        {
            using var replaying = CancellationTokenSource.CreateLinkedTokenSource(stop);
            using var renewing = Renew(job, worker, replaying);
            var budget = settings.ReplayBudget(job.frames);
            facts = verifier.Inspect(job.file, settings.replayFrames, out var why);
            var verdict = facts == null ? ReplayVerdict.Refused(why) : verifier.Verify(job.file, new VerifyLimits(settings.replayFrames, budget), replaying.Token);
            // Stopped by the host or by a lost claim: the job is not judged here.
            if (replaying.IsCancellationRequested) return;
            // Out of time may be the server's fault (busy, or replays waiting their turn), not the
            // run's: it is tried again, and refused only when its last try runs out too.
            if (!verdict.verified && OutOfTime(verdict.reason) && job.attempts < MostAttempts)
            {
                await store.ReleaseAsync(job, worker, (long)clock.Elapsed.TotalMilliseconds, Now, stop);
                log.LogInformation("submission {Id} of {Player} ran out of its {Budget:0} s budget ({Reason}); it will be tried again", job.id, job.playerId, budget.TotalSeconds, verdict.reason);
                return;
            }
            var chain = facts == null || !verdict.verified ? null : await store.ChainAsync(job.playerId, job.board, stop);
            outcome = Judge(job, facts, verdict, chain, (long)clock.Elapsed.TotalMilliseconds, budget);
        }
        // A daily run ranks on its own day's board, whenever it was sent.
        IReadOnlyList<string> periods = job.board == BoardNames.Daily && facts?.day is { } day
            ? new[] { day }
            : Periods.Of(DateTimeOffset.FromUnixTimeMilliseconds(job.submittedAt));
        if (!await store.FinishAsync(job, worker, outcome, periods, Now, stop))
        {
            log.LogWarning("worker {Worker}: submission {Id} was taken over by another worker; its outcome is theirs", worker, job.id);
            return;
        }
        var result = outcome.verified ? "verified" : "refused";
        metrics.Verification(result, clock.Elapsed);
        if (outcome.verified)
            log.LogInformation("submission {Id} of {Player} verified: {Board} {Score} in {Ms} ms", job.id, job.playerId, job.board, outcome.score, outcome.replayMs);
        else
            log.LogInformation("submission {Id} of {Player} refused: {Reason}", job.id, job.playerId, outcome.reason);
    }

    /// <summary>Keeps the claim alive while the replay runs; a claim lost stops the replay.</summary>
    private Timer Renew(QueueJob job, string worker, CancellationTokenSource replaying)
    {
        var every = settings.lease / 3;
        return new Timer(_ =>
        {
            try
            {
                if (!store.RenewAsync(job.seq, worker, Now + (long)settings.lease.TotalMilliseconds).GetAwaiter().GetResult())
                    replaying.Cancel();
            }
            catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException or ObjectDisposedException)
            {
                // The database is away: the lease may run out and the job go to another worker, which is fine.
            }
        }, null, every, every);
    }

    private static bool OutOfTime(string reason) => reason.Contains("ran out of time", StringComparison.Ordinal);

    /// <summary>Ranked only when the replay matched, is of the board and score claimed, and either
    /// starts a new game or goes on from where this player's last verified run on the board ended
    /// (or is a longer part of that same run).</summary>
    public static JobOutcome Judge(QueueJob job, RunFacts? facts, ReplayVerdict v, ChainRecord? chain, long replayMs, TimeSpan budget)
    {
        JobOutcome Refuse(string why) => new(false, why, v.score, v.seed, null, replayMs);
        if (!v.verified)
            return Refuse(OutOfTime(v.reason)
                ? $"the run did not replay within its budget of {budget.TotalSeconds:0} s ({v.reason})"
                : $"the run did not replay: {v.reason}");
        if (facts == null) return Refuse("the run could not be read");
        if (v.mode != job.board) return Refuse($"the run is of the {v.mode} mode, not {job.board}");
        if (v.score != job.claimedScore) return Refuse($"the run ends with {v.score}, not the submitted {job.claimedScore}");
        var continues = chain != null && (chain.endGame == facts.startGame || chain.ticketId == job.ticketId);
        if (v.startScore > 0 && !continues)
            return Refuse($"the run resumes a saved game that already had {v.startScore}, and no verified run of yours ended there");
        return new JobOutcome(true, "verified", v.score, v.seed, v.endGame, replayMs);
    }
}
