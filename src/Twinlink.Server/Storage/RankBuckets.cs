namespace Twinlink.Server.Storage;

/// <summary>Players are counted by score at two levels: fine buckets a few points (or a tenth of a
/// second survived) wide, and coarse buckets of <see cref="Span"/> fine ones. A rank is then the
/// coarse counts above the player's coarse bucket, the fine counts above theirs inside it, and the
/// players above them in their own fine bucket: a few thousand rows summed at most, however many
/// players the board holds.</summary>
public static class RankBuckets
{
    public const long Span = 1024;

    /// <summary>Points of the normal mode (and any board scored likewise) per fine bucket.</summary>
    public const long Width = 1;

    /// <summary>Milliseconds survived per fine bucket.</summary>
    public const long SurvivalWidth = 100;

    public static long WidthOf(string board) => board == Boards.BoardNames.Survival ? SurvivalWidth : Width;

    public static long Fine(string board, long score) => Math.Max(0, score) / WidthOf(board);

    public static long Coarse(long fine) => fine / Span;
}
