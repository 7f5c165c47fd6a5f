using System.Runtime.InteropServices;
using Twinlink.Game.Runs;

namespace Twinlink.Server.Verify;

/// <summary>Replays a run with the game's own assembly, headless: no window, no sound, a memory
/// store. Verified means the file was whole, every recorded check matched and the run ended on its
/// recorded counters; the run's score is the best leaderboard value it reached.</summary>
public sealed class GameRunVerifier : IRunVerifier
{
    public ReplayVerdict Verify(ReadOnlyMemory<byte> run, VerifyLimits limits, CancellationToken stop)
    {
        using var stream = MemoryMarshal.TryGetArray(run, out var segment)
            ? new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false)
            : new MemoryStream(run.ToArray(), writable: false);
        var result = RunReplayer.Replay(stream, new ReplayLimits { maxFrames = limits.maxFrames, timeLimit = limits.maxTime, cancel = stop });
        if (!result.verified) return new ReplayVerdict(false, result.mode, result.seed, result.counters.best, result.reason ?? "the replay did not match the recording");
        return new ReplayVerdict(true, result.mode, result.seed, result.counters.best, "verified");
    }
}
