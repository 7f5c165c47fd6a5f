namespace Twinlink.Game.Board;

/// <summary>The level table and the current level number; one for each world (a run of the app, a replay).</summary>
public sealed class LevelConfig
{
    /// <summary>The one of the world this thread runs, which every screen reads.</summary>
    public static LevelConfig Instance =>
        Twinlink.Engine.Ambient.Service<LevelConfig>() ?? throw new InvalidOperationException("the level table belongs to a world, and none runs on this thread");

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
