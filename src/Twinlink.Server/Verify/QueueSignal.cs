namespace Twinlink.Server.Verify;

/// <summary>Wakes this process's idle workers when it stores a submission; jobs stored by other
/// processes are found by the workers' polling.</summary>
public sealed class QueueSignal
{
    private readonly SemaphoreSlim waiting = new(0, int.MaxValue);

    public void Stored() => waiting.Release();

    public async Task Wait(TimeSpan poll, CancellationToken ct)
    {
        try { await waiting.WaitAsync(poll, ct); }
        catch (OperationCanceledException) { }
    }
}
