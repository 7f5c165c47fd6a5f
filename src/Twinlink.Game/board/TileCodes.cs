namespace Twinlink.Game.Board;

/// <summary>Cell codes. Pictures are 0..P-1; the three special tiles sit just above the pictures,
/// so their codes move with the picture count P.</summary>
public static class TileCodes
{
    /// <summary>Number of tile pictures the game ships with.</summary>
    public const int P = 32;

    public const int EMPTY = -1;

    public static int rocket(int pictureCount) => pictureCount;
    public static int bonusFind(int pictureCount) => pictureCount + 1;
    public static int bonusTime(int pictureCount) => pictureCount + 2;

    /// <summary>Highest code a board may hold.</summary>
    public static int maxCode(int pictureCount) => pictureCount + 2;
}
