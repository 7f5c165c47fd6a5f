namespace Twinlink.Game.Board;

/// <summary>Tile size and gap, and the view the board is laid out for.</summary>
/// <remarks>
/// The camera shows 10 world units of height centred on (0, 0); a 9:16 window is 5.625 units
/// wide. The deal-in scales tiles by min(9 / rows, aspect * 0.6 * 19 / columns), which for six
/// or more columns makes a board about 1.14 window widths of tile pictures at scale 1. A tile of
/// 0.6 units and a gap of 0.02 keep every board of the table, margin included, inside the
/// width (the six-column boards are the widest, at about 94%) and below the top bar.
/// </remarks>
public static class BoardLayout
{
    /// <summary>Width of a tile picture at scale 1, in world units.</summary>
    public const float itemWidth = 0.6f;

    /// <summary>Height of a tile picture at scale 1, in world units.</summary>
    public const float itemHeigh = 0.6f;

    /// <summary>Gap between neighbouring tiles, in world units.</summary>
    public const float space2Item = 0.02f;

    /// <summary>Height of the world the camera shows.</summary>
    public const float worldHeight = 10f;

    /// <summary>Room the top bar takes at the top of the world.</summary>
    public const float topBarHeight = 1.3f;

    /// <summary>Tile scale for a board in a window of the given pixel size, before the mode's factor.</summary>
    public static float scaleFor(int rows, int cols, float screenWidth, float screenHeight) =>
        MathF.Min(9f / rows, screenWidth / screenHeight * 0.6f * 19f / cols);
}
