using System.Diagnostics;
using System.Threading.Channels;

namespace Twinlink.Server.Verify;

/// <summary>A fixed number of threads replaying runs, with a bounded queue in front: a flood of
/// submissions gets "busy" answers rather than stalling the server, and each replay has a frame
/// and a time limit.</summary>
public sealed class ReplayPool : IDisposable
{
    private readonly IRunVerifier verifier;
    private readonly VerifyLimits limits;
    private readonly Channel<Job> queue;
    private readonly Thread[] workers;
    private readonly CancellationTokenSource shutdown = new();
    private long replays;
    private long replayTicks;

    private sealed record Job(ReadOnlyMemory<byte> run, TaskCompletionSource<ReplayVerdict> done);

    public ReplayPool(IRunVerifier verifier, VerifyLimits limits, int workerCount, int queueLength)
    {
        this.verifier = verifier;
        this.limits = limits;
        queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(queueLength) { FullMode = BoundedChannelFullMode.Wait });
        workers = new Thread[workerCount];
        for (var i = 0; i < workerCount; i++)
        {
            workers[i] = new Thread(Work) { IsBackground = true, Name = $"replay-{i}" };
            workers[i].Start();
        }
    }

    /// <summary>Replays done and the CPU time they took, for the load figures.</summary>
    public (long count, TimeSpan busy) stats => (Interlocked.Read(ref replays), TimeSpan.FromTicks(Interlocked.Read(ref replayTicks)));

    /// <summary>Null when the queue is full: the caller answers "busy, try later".</summary>
    public Task<ReplayVerdict>? TryVerify(ReadOnlyMemory<byte> run)
    {
        var job = new Job(run, new TaskCompletionSource<ReplayVerdict>(TaskCreationOptions.RunContinuationsAsynchronously));
        return queue.Writer.TryWrite(job) ? job.done.Task : null;
    }

    private void Work()
    {
        var reader = queue.Reader;
        try
        {
            while (reader.WaitToReadAsync(shutdown.Token).AsTask().GetAwaiter().GetResult())
            {
                while (reader.TryRead(out var job)) Run(job);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void Run(Job job)
    {
        var clock = Stopwatch.StartNew();
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(shutdown.Token);
        timeout.CancelAfter(limits.maxTime);
        ReplayVerdict verdict;
        try
        {
            verdict = verifier.Verify(job.run, limits, timeout.Token);
            if (timeout.IsCancellationRequested && !verdict.verified)
                verdict = ReplayVerdict.Refused($"the replay took longer than {limits.maxTime.TotalSeconds:0} s");
        }
        catch (Exception e)
        {
            // A fault of the replayer is the server's, but it must not take a worker down.
            verdict = ReplayVerdict.Refused($"the run could not be replayed ({e.GetType().Name})");
        }
        Interlocked.Increment(ref replays);
        Interlocked.Add(ref replayTicks, clock.Elapsed.Ticks);
        job.done.TrySetResult(verdict);
    }

    public void Dispose()
    {
        shutdown.Cancel();
        queue.Writer.TryComplete();
        foreach (var w in workers) w.Join(TimeSpan.FromSeconds(5));
        shutdown.Dispose();
    }
}
