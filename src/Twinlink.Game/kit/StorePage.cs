using Twinlink.Engine;

namespace Twinlink.Game.Kit;

/// <summary>The app's page in the store, which the rate buttons open.</summary>
public static class StorePage
{
    public static string address(IAppControl app) => "market://details?id=" + app.applicationId;

    /// <summary>The words shown when nothing here opens the store page.</summary>
    public const string NoStoreHandler = "Nothing here can open the store page";

    /// <summary>Something here can open the store page: only then is there a RATE button.</summary>
    public static bool canOpen(World world) => world.app.CanOpen(address(world.app));

    public static void open(World world)
    {
        var address = StorePage.address(world.app);
        if (world.app.CanOpen(address)) world.app.OpenUri(address);
        else Toast.Show(world, NoStoreHandler);
    }
}
