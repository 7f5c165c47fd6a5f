namespace Twinlink.Server.Storage;

/// <summary>Players are counted by score at <see cref="Levels"/> levels: fine buckets a point (or a
/// tenth of a second survived) wide, and each level above <see cref="Span"/> times wider. A rank is
/// then, level by level from the top, the counts above the player's bucket inside the bucket above
/// it, plus the players above them in their own fine bucket: a couple of hundred rows summed at
/// most, however many players the board holds.</summary>
public static class RankBuckets
{
    public const long Span = 64;

    public const int Levels = 3;

    /// <summary>Points of the normal mode (and any board scored likewise) per fine bucket.</summary>
    public const long Width = 1;

    /// <summary>Milliseconds survived per fine bucket.</summary>
    public const long SurvivalWidth = 100;

    public static long WidthOf(string board) => board == Boards.BoardNames.Survival ? SurvivalWidth : Width;

    public static long Fine(string board, long score) => Math.Max(0, score) / WidthOf(board);

    /// <summary>Fills a level's counts from the level below (for boards loaded or migrated in bulk).</summary>
    public static string LevelFromBelow(int level) =>
        $"INSERT INTO score_buckets (board, period, level, bucket, n) SELECT board, period, {level}, bucket / {Span}, SUM(n) FROM score_buckets WHERE level = {level - 1} GROUP BY board, period, bucket / {Span};";

    /// <summary>The bucket of a fine bucket at a level (0 is the fine one itself).</summary>
    public static long At(long fine, int level)
    {
        for (var i = 0; i < level; i++) fine /= Span;
        return fine;
    }
}
