using System.Security.Cryptography;
using System.Text;
using Twinlink.Server.Verify;

namespace Twinlink.Server.Tests.Support;

/// <summary>A stand-in for recorded runs in the API tests, one line of words:
/// "RUN mode seed score nonce ticket start from ends frames family". A "TAMPERED" nonce plays the
/// part of a file that does not replay, "SLOW" one that runs out of time on every try and
/// "SLOWONCE" one that runs out of time on its first try only; start is the score the run resumed with, from and ends the
/// saved games it starts and ends on, and family names the run whose longer parts it may be. The
/// replay of real recorded runs is tested on its own.</summary>
public sealed class FakeVerifier : IRunVerifier
{
    public int calls;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> tries = new();

    public RunFacts? Inspect(ReadOnlyMemory<byte> run, long maxFrames, out string why)
    {
        why = "";
        var p = Parse(run);
        if (p == null)
        {
            why = "this is not a Twinlink run file";
            return null;
        }
        var key = Convert.ToHexString(SHA256.HashData(run.Span)).ToLowerInvariant();
        var (mode, day) = ModeOf(p[1]);
        return new RunFacts(key, mode, long.Parse(p[2]), p[5] == "-" ? null : p[5], long.Parse(p[9]), p[7], _ => "family " + p[10], day);
    }

    public ReplayVerdict Verify(ReadOnlyMemory<byte> run, VerifyLimits limits, CancellationToken stop)
    {
        Interlocked.Increment(ref calls);
        var p = Parse(run);
        if (p == null) return ReplayVerdict.Refused("not a run file");
        if (p[4] == "TAMPERED") return ReplayVerdict.Refused("hash mismatch at frame 120");
        var tried = tries.AddOrUpdate(p[5], 1, (_, n) => n + 1);
        if (p[4] == "SLOW" || (p[4] == "SLOWONCE" && tried == 1)) return ReplayVerdict.Refused("the replay ran out of time at frame 256");
        return new ReplayVerdict(true, ModeOf(p[1]).mode, long.Parse(p[2]), long.Parse(p[3]), "verified", long.Parse(p[6]), p[8]);
    }

    /// <summary>A daily run's mode word is "daily@DAY".</summary>
    private static (string mode, string? day) ModeOf(string word) =>
        word.StartsWith("daily@", StringComparison.Ordinal) ? ("daily", word[6..]) : (word, null);

    private static string[]? Parse(ReadOnlyMemory<byte> run)
    {
        var p = Encoding.UTF8.GetString(run.Span).Split(' ');
        return p.Length == 11 && p[0] == "RUN" ? p : null;
    }

    /// <summary>A daily run of <paramref name="day"/> on a ticket.</summary>
    public static byte[] Daily(string day, long score, ApiClient.Ticket? ticket) => Run("daily@" + day, score, ticket);

    /// <summary>A run on a ticket (its seed is the ticket's), from a new game unless told otherwise.</summary>
    public static byte[] Run(string mode, long score, ApiClient.Ticket? ticket, string? nonce = null, long start = 0, string from = "new",
        string? ends = null, long frames = 100, string? family = null)
    {
        nonce ??= Guid.NewGuid().ToString("N");
        return Encoding.UTF8.GetBytes($"RUN {mode} {ticket?.seed ?? 7} {score} {nonce} {ticket?.id ?? "-"} {start} {from} {ends ?? "end-" + nonce} {frames} {family ?? nonce}");
    }
}
