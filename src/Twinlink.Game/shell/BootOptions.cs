namespace Twinlink.Game.Shell;

/// <summary>How the host asks the game to start.</summary>
public sealed record BootOptions
{
    /// <summary>Seeds the game's random source; a fresh seed when null.</summary>
    public int? seed { get; init; }

    /// <summary>"normal", "survival" or "daily" opens that play screen directly; null opens the menu.</summary>
    public string? mode { get; init; }

    /// <summary>The day the daily challenge plays ("YYYY-MM-DD", checked by the host); today (UTC) when null.</summary>
    public string? date { get; init; }

    /// <summary>The game plays itself at a person's pace.</summary>
    public bool demo { get; init; }

    /// <summary>The demo takes at most this many pairs a second (0: a person's pace); a slow pace
    /// lets the clock win, so a run reaches game over, the retry, the video and the start-over.</summary>
    public double demoPace { get; init; }

    /// <summary>Stop after this many cleared levels / waves (0 = no limit).</summary>
    public int levels { get; init; }
    public int waves { get; init; }

    /// <summary>Writes the local leaderboards off the frame thread; written at once when null.</summary>
    public Engine.QueuedFileWriter? fileWriter { get; init; }

    /// <summary>Where the leaderboard files' lines go (a file kept aside, a board that cannot be
    /// written): what the player must see. The game's log when not set.</summary>
    public Engine.ILog? storeLog { get; init; }

    /// <summary>No window: the host runs on a simulated clock.</summary>
    public bool headless { get; init; }

    /// <summary>Where local leaderboards are kept; in memory only when null.</summary>
    public string? dataDir { get; init; }

    /// <summary>The player's name on the local leaderboards; the system user's when null.</summary>
    public string? playerName { get; init; }

    /// <summary>The games service is unreachable: every sign-in fails.</summary>
    public bool gamesOffline { get; init; }

    /// <summary>A leaderboard server to report to instead of the local leaderboards (an http or https URL).</summary>
    public string? server { get; init; }

    /// <summary>No rewarded video ever loads.</summary>
    public bool videoFails { get; init; }

    /// <summary>The identifier the store page is opened for.</summary>
    public string applicationId { get; init; } = "io.twinlink.game";

    /// <summary>A newcomer's first level is taught: only a player's run in a window (the seeded
    /// demo and runs without a window have nobody to teach). A recorded run keeps this.</summary>
    public bool teaches => !demo && !headless;
}
