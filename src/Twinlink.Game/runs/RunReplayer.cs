using System.Diagnostics;
using System.Globalization;
using System.Text;
using Twinlink.Game.Shell;

namespace Twinlink.Game.Runs;

/// <summary>How far a replay may go before it gives up.</summary>
public sealed record ReplayLimits
{
    /// <summary>The most frames a run may claim; a longer one is refused before it is played.</summary>
    public long maxFrames { get; init; } = RunReader.DefaultMaxFrames;

    /// <summary>Wall time for the whole replay, waiting for a turn included; none for no limit.</summary>
    public TimeSpan? timeLimit { get; init; }

    public CancellationToken cancel { get; init; }
}

/// <summary>The outcome of a replay. <see cref="verified"/> holds when the file was whole, every
/// recorded check matched and the run ended with exactly the recorded counters.</summary>
public sealed record ReplayResult
{
    public bool verified { get; init; }
    public string mode { get; init; } = "";
    public int seed { get; init; }
    public string gameVersion { get; init; } = "";

    /// <summary>The counters the replay came to (frames played so far when it stopped early).</summary>
    public RunCounters counters { get; init; }

    /// <summary>The counters the file says the run ended with; none when it has no end.</summary>
    public RunCounters? recorded { get; init; }

    public int hashesChecked { get; init; }

    /// <summary>The first frame whose recorded check failed; none when none did.</summary>
    public long? divergenceFrame { get; init; }

    /// <summary>Why the run is not verified, one line; none when it is.</summary>
    public string? reason { get; init; }

    /// <summary>The file could not be played at all (unreadable, other rules, too long).</summary>
    public bool refused { get; init; }

    /// <summary>The leaderboard value the run started from (made before it, in the saved game it resumed).</summary>
    public long startScore { get; init; }

    /// <summary>The saved game the replay ended on (<see cref="RunIdentity.SavedGame(Twinlink.Engine.IPreferenceStore, string)"/>).</summary>
    public string? endGame { get; init; }

    /// <summary>Said when the run was recorded by another version of the game (under the same rules).</summary>
    public string? note { get; init; }

    /// <summary>The usual one-line JSON of counters, with the replay's verdict.</summary>
    public string ToJson()
    {
        var c = CultureInfo.InvariantCulture;
        var k = counters;
        var sb = new StringBuilder("{");
        sb.Append($"\"mode\":{Quote(mode)},\"seed\":{seed.ToString(c)},\"frames\":{k.frames.ToString(c)},");
        sb.Append($"\"score\":{k.score.ToString(c)},\"best\":{k.best.ToString(c)},\"level\":{k.level.ToString(c)},");
        sb.Append($"\"levels\":{k.levels.ToString(c)},\"waves\":{k.waves.ToString(c)},\"pairs\":{k.pairs.ToString(c)},");
        sb.Append($"\"gameOvers\":{k.gameOvers.ToString(c)},\"stars\":{k.stars.ToString(c)},\"lives\":{k.lives.ToString(c)},");
        sb.Append($"\"hints\":{k.hints.ToString(c)},\"simulatedSeconds\":{k.simulatedSeconds.ToString("0.###", c)},");
        sb.Append($"\"hashesChecked\":{hashesChecked.ToString(c)},");
        sb.Append($"\"divergenceFrame\":{(divergenceFrame is { } d ? d.ToString(c) : "null")},");
        sb.Append($"\"verified\":{(verified ? "true" : "false")}");
        if (reason != null) sb.Append($",\"reason\":{Quote(reason)}");
        if (note != null) sb.Append($",\"note\":{Quote(note)}");
        return sb.Append('}').ToString();
    }

    // A JSON string as the serializer writes it (a lone surrogate becomes U+FFFD), without the serializer.
    private static string Quote(string s)
    {
        var bytes = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new System.Text.Json.Utf8JsonWriter(bytes)) w.WriteStringValue(s);
        return Encoding.UTF8.GetString(bytes.WrittenSpan);
    }
}

/// <summary>Replays run files headlessly, in process, with no window and no sound. Callable from
/// any thread: the game's lasting objects are single per process, so replays take turns behind
/// one gate (run several processes, `twinlink --replay FILE --headless`, to replay in parallel).</summary>
public static class RunReplayer
{
    private static readonly object gate = new();

    public static ReplayResult Replay(Stream runFile, ReplayLimits? limits = null)
    {
        limits ??= new ReplayLimits();
        RunData run;
        try { run = RunReader.Read(runFile, limits.maxFrames); }
        catch (RunFileException e) { return new ReplayResult { refused = true, reason = e.Message }; }
        return Replay(run, limits);
    }

    public static ReplayResult Replay(RunData run, ReplayLimits? limits = null)
    {
        limits ??= new ReplayLimits();
        var h = run.header;
        var result = new ReplayResult { mode = h.mode, seed = h.seed, gameVersion = h.gameVersion, recorded = run.end };
        if (RunPlayer.CannotPlay(h) is { } why) return result with { refused = true, reason = why };
        if (run.steps.Count > limits.maxFrames) return result with { refused = true, reason = $"the run has {run.steps.Count} frames, more than the {limits.maxFrames} allowed" };

        var clock = Stopwatch.StartNew();
        var wait = limits.timeLimit is { } t ? (int)Math.Clamp(t.TotalMilliseconds, 0, int.MaxValue) : Timeout.Infinite;
        if (!Monitor.TryEnter(gate, wait)) return result with { reason = "the replay ran out of time waiting for its turn" };
        RunPlayer? player = null;
        try
        {
            player = RunPlayer.Start(run);
            string? stopped = null;
            while (player.Step())
            {
                if (player.divergenceFrame != null) break;
                if ((player.frame & 255) != 0) continue;
                if (limits.cancel.IsCancellationRequested) { stopped = "the replay was cancelled"; break; }
                if (limits.timeLimit is { } limit && clock.Elapsed > limit) { stopped = $"the replay ran out of time at frame {player.frame}"; break; }
            }
            return Verdict(run, player, stopped);
        }
        catch (Exception e)
        {
            // Whatever a strange file makes the game do, the caller gets a verdict, not a fault.
            var at = player?.frame ?? 0;
            return result with { reason = $"the replay failed at frame {at}: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}" };
        }
        finally
        {
            Monitor.Exit(gate);
        }
    }

    /// <summary>What a player's replay so far comes to: verified only when it played the whole run
    /// and matched every check and the recorded end.</summary>
    public static ReplayResult Verdict(RunData run, RunPlayer player, string? stopped = null)
    {
        var h = run.header;
        var result = new ReplayResult
        {
            mode = h.mode,
            seed = h.seed,
            gameVersion = h.gameVersion,
            recorded = run.end,
            counters = player.frame == run.steps.Count ? player.counters : player.CountersNow(),
            hashesChecked = player.hashesChecked,
            divergenceFrame = player.divergenceFrame,
            startScore = player.startScore,
            endGame = RunIdentity.SavedGame(player.world.prefs, h.mode),
            note = h.gameVersion != RunFormat.GameVersion ? $"recorded by Twinlink {h.gameVersion}, played by {RunFormat.GameVersion} under the same rules" : null,
        };
        var reason = stopped
            ?? (player.divergenceFrame is { } d ? $"the replay diverged from the recording at frame {d}" : null)
            ?? (player.frame < run.steps.Count ? $"the replay stopped at frame {player.frame} of {run.steps.Count}" : null)
            ?? (run.end == null ? "the run file ends early: its last moments were never written (the game stopped, or the file was cut)" : null)
            ?? (run.end != result.counters ? "the replay ended with other counters than the recording" : null);
        return result with { verified = reason == null, reason = reason };
    }
}
