using System.Runtime.InteropServices;
using Twinlink.Game.Runs;

namespace Twinlink.Server.Verify;

/// <summary>Replays a run with the game's own assembly, headless: no window, no sound, a memory
/// store. Verified means the file was whole, every recorded check matched and the run ended on its
/// recorded counters; the run's score is the best leaderboard value it reached. Whether a run that
/// resumes a saved game may rank is the chain's to say, from the score it started with and the
/// saved game it ended on.</summary>
public sealed class GameRunVerifier : IRunVerifier
{
    public RunFacts? Inspect(ReadOnlyMemory<byte> run, long maxFrames, out string why)
    {
        why = "";
        RunData data;
        try
        {
            data = Read(run, maxFrames);
        }
        catch (RunFileException e)
        {
            why = e.Message;
            return null;
        }
        if (data.end == null)
        {
            why = "the run file ends early: its last moments were never written";
            return null;
        }
        var h = data.header;
        return new RunFacts(RunIdentity.ContentKey(data), h.mode, h.seed, h.ticket, data.steps.Count,
            RunIdentity.SavedGame(h.prefs, h.mode), n => RunIdentity.PrefixKey(data, n), h.day);
    }

    public ReplayVerdict Verify(ReadOnlyMemory<byte> run, VerifyLimits limits, CancellationToken stop)
    {
        RunData data;
        try
        {
            data = Read(run, limits.maxFrames);
        }
        catch (RunFileException e)
        {
            return ReplayVerdict.Refused(e.Message);
        }
        if (RunPlayer.CannotPlay(data.header) is { } why) return ReplayVerdict.Refused(why);
        var result = RunReplayer.Replay(data, new ReplayLimits { maxFrames = limits.maxFrames, timeLimit = limits.maxTime, cancel = stop });
        return new ReplayVerdict(result.verified, result.mode, result.seed, result.counters.best,
            result.verified ? "verified" : result.reason ?? "the replay did not match the recording", result.startScore, result.endGame);
    }

    private static RunData Read(ReadOnlyMemory<byte> run, long maxFrames)
    {
        using var stream = MemoryMarshal.TryGetArray(run, out var segment)
            ? new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false)
            : new MemoryStream(run.ToArray(), writable: false);
        return RunReader.Read(stream, maxFrames);
    }
}
