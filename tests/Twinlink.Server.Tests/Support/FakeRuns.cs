using System.Text;
using Twinlink.Server.Verify;

namespace Twinlink.Server.Tests.Support;

/// <summary>A stand-in for recorded runs in the API tests: "RUN mode seed score nonce" (a daily
/// run's mode "daily@DAY"), with a "TAMPERED" marker playing the part of a file that does not replay. The replay of real recorded
/// runs is tested on its own.</summary>
public sealed class FakeVerifier : IRunVerifier
{
    public int calls;

    public ReplayVerdict Verify(ReadOnlyMemory<byte> run, VerifyLimits limits, CancellationToken stop)
    {
        Interlocked.Increment(ref calls);
        var parts = Encoding.UTF8.GetString(run.Span).Split(' ');
        if (parts.Length != 5 || parts[0] != "RUN") return ReplayVerdict.Refused("not a run file");
        if (parts[4] == "TAMPERED") return ReplayVerdict.Refused("hash mismatch at frame 120");
        var (mode, day) = parts[1].StartsWith("daily@", StringComparison.Ordinal) ? ("daily", parts[1][6..]) : (parts[1], null);
        return new ReplayVerdict(true, mode, long.Parse(parts[2]), long.Parse(parts[3]), "verified", day);
    }

    /// <summary>A daily run of <paramref name="day"/>, on that day's seed.</summary>
    public static byte[] Daily(string day, long score) => Run("daily@" + day, score, Twinlink.Game.Daily.DailyDay.Seed(day));

    public static byte[] Run(string mode, long score, long seed = 7, string? nonce = null) =>
        Encoding.UTF8.GetBytes($"RUN {mode} {seed} {score} {nonce ?? Guid.NewGuid().ToString("N")}");
}
