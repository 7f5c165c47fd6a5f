using Twinlink.Engine;
using Twinlink.Game.Kit;

namespace Twinlink.Game.App;

/// <summary>The app's screens by index: 0 the menu, 1 normal play, 2 survival play, 3 the daily challenge.</summary>
public static class Screens
{
    public static void Register(World world, Play.PlaySession session)
    {
        // A play screen opened directly gets a stand-in for the menu, and in a demo run the
        // player and the invariant checker once the screen stands.
        session.beforePlayScreen = mode => MenuController.ensureStandIn(world, mode);
        session.dailyDayOf = () => MenuController.dailyDayOf(world);
        session.afterPlayScreen = () =>
        {
            if (world.Service<BootOptions>() is not { demo: true }) return;
            var demo = new SceneObject("Demo");
            demo.AddComponent(new InvariantChecker());
            demo.AddComponent(new DemoPlayer());
            world.Add(demo);
        };
        world.RegisterScreen(TwinlinkGame.SCREEN_MENU, MenuScreen.Build);
        world.RegisterScreen(TwinlinkGame.SCREEN_NORMAL, Normal.NormalScreen.Build);
        world.RegisterScreen(TwinlinkGame.SCREEN_SURVIVAL, Survival.SurvivalScreen.Build);
        world.RegisterScreen(TwinlinkGame.SCREEN_DAILY, Daily.DailyScreen.Build);
    }
}
