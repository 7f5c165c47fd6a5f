using Twinlink.Engine;

namespace Twinlink.Game.Kit;

/// <summary>The single-instance rule of the game's lasting objects, per world: the first one becomes
/// its world's instance and survives screen loads; a later one in the same world destroys itself at
/// once. Worlds never see each other's instances.</summary>
public static class Singleton
{
    /// <summary>The instance of the world this thread runs; none where no world runs or none was made.</summary>
    public static T? Current<T>() where T : class => Ambient.Service<T>();

    /// <summary>True when <paramref name="self"/> became the instance; false when it destroyed itself.</summary>
    public static bool Claim<T>(T self) where T : Behaviour
    {
        var world = self.world;
        if (world.Service<T>() is { } instance && Alive.Is(instance) && !ReferenceEquals(instance, self))
        {
            world.DestroyNow(self.sceneObject);
            return false;
        }
        world.SetService(self);
        world.DontDestroyOnLoad(self.sceneObject);
        return true;
    }

    /// <summary>Clears its world's instance when it is <paramref name="self"/>.</summary>
    public static void Release<T>(T self) where T : Behaviour => self.world.RemoveService(self);

    /// <summary>Clears the instance <paramref name="self"/> is, known only as a behaviour.</summary>
    public static void ReleaseAs(Behaviour self) => self.world.RemoveService(self.GetType(), self);
}
