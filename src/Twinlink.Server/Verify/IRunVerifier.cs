namespace Twinlink.Server.Verify;

/// <summary>How far one replay may go before it is stopped and the run refused.</summary>
public sealed record VerifyLimits(long maxFrames, TimeSpan maxTime);

/// <summary>What a replay found: whether the run played back to its recorded end, its mode
/// ("normal", "survival" or "daily"), its seed, the score it ended with (survival: milliseconds),
/// and a daily run's day.</summary>
public sealed record ReplayVerdict(bool verified, string? mode, long seed, long score, string reason, string? day = null)
{
    public static ReplayVerdict Refused(string reason) => new(false, null, 0, 0, reason);
}

/// <summary>Replays a submitted run headlessly and says whether it is genuine.</summary>
public interface IRunVerifier
{
    /// <summary>Never throws for a bad file: a run that cannot be read is a refused verdict. Must
    /// stop by itself at the frame limit and when <paramref name="stop"/> fires.</summary>
    ReplayVerdict Verify(ReadOnlyMemory<byte> run, VerifyLimits limits, CancellationToken stop);
}
