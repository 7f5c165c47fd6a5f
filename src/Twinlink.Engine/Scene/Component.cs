using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Twinlink.Engine;

/// <summary>A part of a scene object. Copied field by field when a template is copied:
/// references into the copied tree are pointed at the copies. The copier reads the fields of
/// every component kind, so they are kept for it in a build compiled ahead of time too.</summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)]
public abstract class Component
{
    public SceneObject sceneObject { get; internal set; } = null!;

    /// <summary>True once the component was removed or its object destroyed.</summary>
    public bool isRemoved { get; internal set; }

    private bool enabledField = true;

    /// <summary>Components a disabled behaviour keeps but does not run.</summary>
    public bool enabled
    {
        get => enabledField;
        set => Drawn(ref enabledField, value);
    }

    /// <summary>Sets a value the picture is drawn from; the world hears when it really changed.</summary>
    protected void Drawn<T>(ref T field, T value)
    {
        if (Change.Set(ref field, value)) PictureChanged();
    }

    /// <summary>The picture changed in a way no setter saw (points of a list, particles moving).</summary>
    protected void PictureChanged() { sceneObject?.world?.RequestRedraw(); }

    public World world => sceneObject.world ?? throw new InvalidOperationException($"{GetType().Name} on {sceneObject.name} is not in a world");

    public string name => sceneObject.name;

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void InvokeCloned() => OnCloned();

    /// <summary>Called after a template copy was made, to deep-copy what must not be shared (lists).</summary>
    protected virtual void OnCloned() { }
}

/// <summary>A component with a life cycle and routines.</summary>
public abstract class Behaviour : Component
{
    internal bool created;
    internal bool started;
    internal List<Routine> routines = new();

    /// <summary>When the object enters the world active (or first becomes active).</summary>
    protected virtual void OnCreate() { }

    /// <summary>Before the first frame step this behaviour takes part in.</summary>
    protected virtual void OnFirstRun() { }

    /// <summary>Every frame while the object is active and the behaviour enabled.</summary>
    protected virtual void OnFrame() { }

    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }

    /// <summary>When the object or the component goes away (also at app end).</summary>
    protected virtual void OnDestroy() { }

    /// <summary>When the object's sprite stopped being seen by the camera.</summary>
    protected virtual void OnBecameInvisible() { }

    /// <summary>When the primary press went down this frame over the object's collider.</summary>
    protected virtual void OnPointerPress() { }

    /// <summary>The app lost focus or was paused (true), or came back (false).</summary>
    protected virtual void OnAppPause(bool paused) { }

    /// <summary>The app is about to end.</summary>
    protected virtual void OnAppQuit() { }

    internal void InvokeCreate() => OnCreate();
    internal void InvokeFirstRun() => OnFirstRun();
    internal void InvokeFrame() => OnFrame();
    internal void InvokeEnable() => OnEnable();
    internal void InvokeDisable() => OnDisable();
    internal void InvokeDestroy() => OnDestroy();
    internal void InvokeBecameInvisible() => OnBecameInvisible();
    internal void InvokePointerPress() => OnPointerPress();
    internal void InvokeAppPause(bool paused) => OnAppPause(paused);
    internal void InvokeAppQuit() => OnAppQuit();

    /// <summary>Starts a routine: its first step runs now, inside this call.</summary>
    public Routine StartRoutine(IEnumerator steps) => world.StartRoutine(this, steps);

    public void StopRoutine(Routine? routine) { routine?.Stop(); }

    public void StopAllRoutines()
    {
        foreach (var r in routines.ToArray()) r.Stop();
    }

    protected override void OnCloned()
    {
        // A copy starts its own life: no routines, not yet created or started.
        created = false;
        started = false;
        routines = new List<Routine>();
    }
}
