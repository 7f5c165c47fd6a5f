namespace Twinlink.Server.Verify;

/// <summary>How far one replay may go before it is stopped and the run refused.</summary>
public sealed record VerifyLimits(long maxFrames, TimeSpan maxTime);

/// <summary>What a replay found: whether the run played back to its recorded end, its mode
/// ("normal", "survival" or "daily"), its seed, the score it ended with (survival: milliseconds), the score
/// it started from (made before it) and the saved game it ended on.</summary>
public sealed record ReplayVerdict(bool verified, string? mode, long seed, long score, string reason, long startScore = 0, string? endGame = null)
{
    public static ReplayVerdict Refused(string reason) => new(false, null, 0, 0, reason);
}

/// <summary>What a run file says of itself, read without playing it: the key of its content (the
/// same for a copy deflated again or re-dated), its mode, seed and ticket, its length, the saved
/// game it starts from, the key of its first frames (for a part that goes on from another), and a
/// daily run's day.</summary>
public sealed record RunFacts(string contentKey, string mode, long seed, string? ticket, long frames, string startGame, Func<long, string> prefixKey, string? day = null);

/// <summary>Reads and replays submitted runs headlessly and says whether they are genuine.</summary>
public interface IRunVerifier
{
    /// <summary>The run's facts, or null with a reason for a file that is not a whole run.</summary>
    RunFacts? Inspect(ReadOnlyMemory<byte> run, long maxFrames, out string why);

    /// <summary>Never throws for a bad file: a run that cannot be read is a refused verdict. Must
    /// stop by itself at the frame limit and when <paramref name="stop"/> fires.</summary>
    ReplayVerdict Verify(ReadOnlyMemory<byte> run, VerifyLimits limits, CancellationToken stop);
}
