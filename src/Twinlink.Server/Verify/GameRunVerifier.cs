using System.Runtime.InteropServices;
using Twinlink.Game.Runs;

namespace Twinlink.Server.Verify;

/// <summary>Replays a run with the game's own assembly, headless: no window, no sound, a memory
/// store. Verified means the file was whole, every recorded check matched and the run ended on its
/// recorded counters; the run's score is the best leaderboard value it reached.
/// A run that starts from a saved game with a score already on it is refused: that score was made
/// in earlier runs the server never saw, and the stored game in a file's header is the client's word.</summary>
public sealed class GameRunVerifier : IRunVerifier
{
    // The game's lasting objects are single per process: one world at a time.
    private static readonly object gate = new();

    public ReplayVerdict Verify(ReadOnlyMemory<byte> run, VerifyLimits limits, CancellationToken stop)
    {
        using var stream = MemoryMarshal.TryGetArray(run, out var segment)
            ? new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false)
            : new MemoryStream(run.ToArray(), writable: false);
        RunData data;
        try
        {
            data = RunReader.Read(stream, limits.maxFrames);
        }
        catch (RunFileException e)
        {
            return ReplayVerdict.Refused(e.Message);
        }
        lock (gate)
        {
            if (RunPlayer.CannotPlay(data.header) is { } why) return ReplayVerdict.Refused(why);
            var start = StartingScore(data);
            if (start > 0)
                return new ReplayVerdict(false, data.header.mode, data.header.seed, start,
                    $"the run resumes a saved game that already had {start}; only runs from a new game are ranked");
            var result = RunReplayer.Replay(data, new ReplayLimits { maxFrames = limits.maxFrames, timeLimit = limits.maxTime, cancel = stop });
            var day = data.header.day;
            if (!result.verified) return new ReplayVerdict(false, result.mode, result.seed, result.counters.best, result.reason ?? "the replay did not match the recording", day);
            return new ReplayVerdict(true, result.mode, result.seed, result.counters.best, "verified", day);
        }
    }

    /// <summary>The leaderboard value once the play screen has set itself up from the stored game.</summary>
    private static long StartingScore(RunData data)
    {
        if (data.steps.Count == 0) return 0;
        var player = RunPlayer.Start(data);
        for (var i = 0; i < 2 && player.Step(); i++) { }
        return RunState.Score(player.world, data.header.mode);
    }
}
