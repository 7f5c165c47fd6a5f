namespace Twinlink.Server.Storage;

/// <summary>Scores are counted in buckets of a fixed width per board, so a rank is the players in
/// the buckets above plus those above in the player's own bucket: a few thousand rows summed at
/// most, however many players the board holds.</summary>
public static class RankBuckets
{
    /// <summary>Points of the normal mode (and any board scored likewise).</summary>
    public const long Width = 16;

    /// <summary>Milliseconds survived: ten seconds a bucket.</summary>
    public const long SurvivalWidth = 10_000;

    public static long WidthOf(string board) => board == Boards.BoardNames.Survival ? SurvivalWidth : Width;

    public static long Of(string board, long score) => Math.Max(0, score) / WidthOf(board);
}
