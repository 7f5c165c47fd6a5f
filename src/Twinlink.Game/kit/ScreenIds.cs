namespace Twinlink.Game.Kit;

/// <summary>The app's screens by index: 0 the menu, 1 normal play, 2 survival play, 3 the daily challenge.</summary>
public static class ScreenIds
{
    public const int SCREEN_MENU = 0;
    public const int SCREEN_NORMAL = 1;
    public const int SCREEN_SURVIVAL = 2;
    public const int SCREEN_DAILY = 3;
}
