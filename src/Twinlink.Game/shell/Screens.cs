using Twinlink.Engine;

namespace Twinlink.Game.Shell;

/// <summary>The app's three screens by index: 0 the menu, 1 normal play, 2 survival play.</summary>
public static class Screens
{
    public static void Register(World world)
    {
        world.RegisterScreen(TwinlinkGame.SCREEN_MENU, MenuScreen.Build);
        world.RegisterScreen(TwinlinkGame.SCREEN_NORMAL, Normal.NormalScreen.Build);
        world.RegisterScreen(TwinlinkGame.SCREEN_SURVIVAL, Survival.SurvivalScreen.Build);
    }
}
