namespace Twinlink.Game.Kit;

/// <summary>The ranges a stored counter or clock can take in real play. Anything outside them
/// comes from a damaged or edited file and is read as missing; counters stop at their limit
/// instead of wrapping round.</summary>
public static class StoredLimits
{
    /// <summary>Lives, hints and stars: far more than a player collects.</summary>
    public const int MaxCount = 1_000_000;

    public const int MaxLevel = 1_000_000;

    /// <summary>The survival clock and pool: about 115 days.</summary>
    public const float MaxSurvivalSeconds = 1e7f;

    /// <summary>A level's clock: its own time plus every bonus-time pair it could ever hold.</summary>
    public static float MaxLevelSeconds(Board.LevelS row) => row.time + Board.Rules.TIME_PAIR_SECONDS * (row.row * row.col / 2);

    /// <summary>a + b, held to 0..<paramref name="max"/>.</summary>
    public static int Add(int a, int b, int max = int.MaxValue) => (int)Math.Clamp((long)a + b, 0, max);
}
