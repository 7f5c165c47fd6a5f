namespace Twinlink.Game.Board;

/// <summary>Where the remaining tiles slide after each removal. Stored as an int in the level table.</summary>
public enum DIRECTION_GP
{
    DIRECT_NONE = 0,
    DIRECTION_UP = 1,
    DIRECTION_DOWN = 2,
    DIRECTION_LEFT = 3,
    DIRECTION_RIGHT = 4,
}
