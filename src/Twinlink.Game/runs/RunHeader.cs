using Twinlink.Engine;

namespace Twinlink.Game.Runs;

/// <summary>Where a run began: the game and rules it was played under, its mode and seed, the
/// clock and screen, and every stored value (the saved game it resumed, the settings).</summary>
public sealed record RunHeader
{
    public string gameVersion { get; init; } = RunFormat.GameVersion;
    public int rulesVersion { get; init; } = RunFormat.RulesVersion;

    /// <summary>"normal", "survival" or "daily".</summary>
    public required string mode { get; init; }

    /// <summary>The day a daily run played ("YYYY-MM-DD"); none in the other modes.</summary>
    public string? day { get; init; }

    /// <summary>The mode as the file writes it: a daily run's carries its day ("daily@2026-12-20").</summary>
    internal string modeText => day == null ? mode : mode + "@" + day;

    public required int seed { get; init; }
    public ClockState clock { get; init; }
    public int screenWidth { get; init; } = 540;
    public int screenHeight { get; init; } = 960;
    /// <summary>The game teaches a newcomer's first level (a player's run in a window; not the demo,
    /// not a run without a window), as the recorded game did.</summary>
    public bool teaches { get; init; }

    public bool gamesOffline { get; init; }
    public bool videoFails { get; init; }

    /// <summary>The number of tile pictures and backgrounds the run's boards were dealt from.</summary>
    public int pictures { get; init; } = 32;
    public int backgrounds { get; init; } = 6;

    /// <summary>When the run began, for the player's list only: nothing in play reads it.</summary>
    public long startedUnixMs { get; init; }

    public int hashEvery { get; init; } = RunFormat.HashEvery;

    /// <summary>The one-time id of the server's ticket the run was played on (its seed is the
    /// ticket's); none for a run that ranks only on this machine.</summary>
    public string? ticket { get; init; }

    /// <summary>The preference store as the run found it: int, float or string values.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> prefs { get; init; } = Array.Empty<KeyValuePair<string, object>>();
}

/// <summary>What a run came to: the counters a player and a leaderboard care about.</summary>
/// <param name="score">The mode's leaderboard value at the end: the score, or in survival the milliseconds survived.</param>
/// <param name="best">The highest that value reached during the run.</param>
public readonly record struct RunCounters(long frames, long score, long best, int stars, int lives, int hints, int level,
    int levels, int waves, int pairs, int gameOvers, double simulatedSeconds);

/// <summary>A whole run as read back from its file.</summary>
public sealed class RunData
{
    public required RunHeader header { get; init; }

    /// <summary>Every frame's time step, in order.</summary>
    public List<float> steps { get; } = new();

    /// <summary>Input events by the frame they come before (0-based), in order.</summary>
    public List<(int frame, InputEvent input)> inputs { get; } = new();

    /// <summary>The app quit after the last frame (rather than the screen being left).</summary>
    public bool quits { get; set; }

    /// <summary>Hashes after a frame (frame numbers count from 1).</summary>
    public List<(long frame, ulong hash)> hashes { get; } = new();

    /// <summary>The end record; none when the file stops early (the game was killed, or it was cut).</summary>
    public RunCounters? end { get; set; }

    /// <summary>A copy of the run, under another header or end record when given.</summary>
    public RunData With(RunHeader? header = null, RunCounters? end = null)
    {
        var copy = new RunData { header = header ?? this.header, end = end ?? this.end, quits = quits };
        copy.steps.AddRange(steps);
        copy.inputs.AddRange(inputs);
        copy.hashes.AddRange(hashes);
        return copy;
    }
}
