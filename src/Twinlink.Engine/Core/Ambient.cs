namespace Twinlink.Engine;

/// <summary>What the world this thread runs holds, for the few names that reach a world's object
/// where no world is at hand (a lasting object's Instance). Another thread's world is never seen.</summary>
public static class Ambient
{
    public static T? Service<T>() where T : class => World.Current?.Service<T>();
}
