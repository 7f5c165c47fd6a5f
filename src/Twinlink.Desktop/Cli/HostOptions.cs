namespace Twinlink.Desktop.Cli;

/// <summary>What the command line asked for, checked and with defaults filled in.</summary>
public sealed record HostOptions
{
    public required string dataDir { get; init; }

    /// <summary>True when no --data-dir was given: the data dir is the default one.</summary>
    public bool dataDirDefaulted { get; init; }
    public int? seed { get; init; }
    public string? mode { get; init; }

    /// <summary>The daily challenge's day ("YYYY-MM-DD"); today (UTC) when null.</summary>
    public string? date { get; init; }

    public bool demo { get; init; }

    /// <summary>The demo's most pairs a second; 0 for a person's pace.</summary>
    public double demoPace { get; init; }
    public bool headless { get; init; }
    public int levels { get; init; }
    public int waves { get; init; }

    /// <summary>Stop after this many frames; 0 runs until the game ends or the window closes.</summary>
    public long frames { get; init; }

    public WindowSize window { get; init; } = WindowSize.Default;

    /// <summary>True when --window was given; otherwise the window fits the screen it opens on.</summary>
    public bool windowGiven { get; init; }
    public string? screenshot { get; init; }
    public string appId { get; init; } = DefaultAppId;
    public bool verbose { get; init; }
    public string? player { get; init; }
    public bool offline { get; init; }
    public string? server { get; init; }
    public bool noVideo { get; init; }

    /// <summary>Draws the renderer's own test scene instead of the game.</summary>
    public bool selfTestScene { get; init; }

    /// <summary>A run file to play back instead of playing.</summary>
    public string? replay { get; init; }

    /// <summary>A folder to write the icons and the manual page a package installs into, instead of playing.</summary>
    public string? desktopFiles { get; init; }

    public const string DefaultAppId = "io.twinlink.game";

    /// <summary>Runs meant for scripts end with one JSON line of counters on stdout.</summary>
    public bool printsCounters => headless || frames > 0 || levels > 0 || waves > 0;
}
