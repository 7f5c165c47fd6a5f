namespace Twinlink.Game.Board;

/// <summary>The few ways the survival board differs from the normal one, as data.</summary>
public sealed class BoardMode
{
    public static readonly BoardMode Normal = new("normal", boardOffsetY: -0.4f, hasLevelTimer: true, tileScaleFactor: 1f);
    public static readonly BoardMode Survival = new("survival", boardOffsetY: 0.4f, hasLevelTimer: false, tileScaleFactor: 0.96f);

    public string name { get; }

    /// <summary>World y on which the tile cells are centred.</summary>
    public float boardOffsetY { get; }

    /// <summary>Normal mode: a level brings its own time limit and has level labels. Survival keeps
    /// its shared time pool and shows only the hint count.</summary>
    public bool hasLevelTimer { get; }

    /// <summary>Factor on the tile scale of the deal-in.</summary>
    public float tileScaleFactor { get; }

    public BoardMode(string name, float boardOffsetY, bool hasLevelTimer, float tileScaleFactor)
    {
        this.name = name;
        this.boardOffsetY = boardOffsetY;
        this.hasLevelTimer = hasLevelTimer;
        this.tileScaleFactor = tileScaleFactor;
    }

    public override string ToString() => name;
}
