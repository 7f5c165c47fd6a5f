using Twinlink.Engine;

namespace Twinlink.Game.Shell;

/// <summary>The app's screens by index: 0 the menu, 1 normal play, 2 survival play, 3 the daily challenge.</summary>
public static class Screens
{
    public static void Register(World world)
    {
        world.RegisterScreen(TwinlinkGame.SCREEN_MENU, MenuScreen.Build);
        world.RegisterScreen(TwinlinkGame.SCREEN_NORMAL, Normal.NormalScreen.Build);
        world.RegisterScreen(TwinlinkGame.SCREEN_SURVIVAL, Survival.SurvivalScreen.Build);
        world.RegisterScreen(TwinlinkGame.SCREEN_DAILY, Daily.DailyScreen.Build);
    }
}
