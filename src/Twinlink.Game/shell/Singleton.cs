using Twinlink.Engine;

namespace Twinlink.Game.Shell;

/// <summary>The single-instance rule of the game's lasting objects: the first one becomes the
/// instance and survives screen loads; a later one destroys itself at once.</summary>
public static class Singleton
{
    /// <summary>True when <paramref name="self"/> became the instance; false when it destroyed itself.</summary>
    public static bool Claim<T>(ref T? instance, T self) where T : Behaviour
    {
        if (IsLive(instance) && instance!.sceneObject.world == self.sceneObject.world && !ReferenceEquals(instance, self))
        {
            self.world.DestroyNow(self.sceneObject);
            return false;
        }
        instance = self;
        self.world.DontDestroyOnLoad(self.sceneObject);
        return true;
    }

    /// <summary>An instance left over from another world (a finished test, an earlier run) counts as none.</summary>
    public static bool IsLive<T>(T? instance) where T : Behaviour =>
        instance != null && Alive.Is(instance);

    /// <summary>Clears the instance when it is <paramref name="self"/>.</summary>
    public static void Release<T>(ref T? instance, T self) where T : Behaviour
    {
        if (ReferenceEquals(instance, self)) instance = null;
    }
}
