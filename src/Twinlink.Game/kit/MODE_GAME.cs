namespace Twinlink.Game.Kit;

/// <summary>The mode chosen in the menu.</summary>
public enum MODE_GAME
{
    MODE_NORMAL = 0,
    MODE_SURVIVAL = 1,
    MODE_DAILY = 2,
}
