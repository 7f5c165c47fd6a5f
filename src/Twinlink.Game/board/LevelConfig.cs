namespace Twinlink.Game.Board;

/// <summary>The level table and the current level number; one for the whole run of the app.</summary>
public sealed class LevelConfig
{
    /// <summary>The one every screen reads. The lasting screen object replaces it at start.</summary>
    public static LevelConfig Instance { get; set; } = new();

    /// <summary>The level table, row 0 first.</summary>
    public LevelS[] listLV;

    /// <summary>Level number, counted from 1; survival boards start at 5.</summary>
    public int currentLevel = 1;

    public LevelConfig() : this(LevelTable.rows()) { }

    public LevelConfig(LevelS[] listLV) { this.listLV = listLV; }

    /// <summary>The table row serving a level. Levels past the table cycle backwards through the
    /// last five rows.</summary>
    public int levelRowIndex(int level)
    {
        int n = listLV.Length;
        // Callers replace a stored level below 1 first; the first row keeps a stray one from
        // indexing before the table.
        if (level < 1) return 0;
        if (level <= n) return level - 1;
        return n - ((level - n) % 5) - 1;
    }

    /// <summary>The row serving a level, by value.</summary>
    public LevelS levelRow(int level) => listLV[levelRowIndex(level)];
}
