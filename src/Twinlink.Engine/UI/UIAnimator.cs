using System.Collections;

namespace Twinlink.Engine;

/// <summary>Named animation triggers: each name runs a routine of its own on the object
/// (a shake, a pop, a fade). Setting a trigger restarts that animation.</summary>
public sealed class UIAnimator : Behaviour
{
    private Dictionary<string, Func<SceneObject, IEnumerator>> clips = new();
    private Dictionary<string, Routine> running = new();

    /// <summary>Played each time the object becomes active, like an entry animation.</summary>
    public string? playOnEnable { get; set; }

    public List<string> fired { get; private set; } = new();

    public void Define(string trigger, Func<SceneObject, IEnumerator> clip) { clips[trigger] = clip; }

    public bool Has(string trigger) => clips.ContainsKey(trigger);

    public void SetTrigger(string trigger)
    {
        fired.Add(trigger);
        if (!clips.TryGetValue(trigger, out var clip)) return;
        if (!sceneObject.activeInHierarchy || sceneObject.world == null) return;
        if (running.TryGetValue(trigger, out var old)) old.Stop();
        running[trigger] = StartRoutine(clip(sceneObject));
    }

    protected override void OnEnable()
    {
        if (playOnEnable != null) SetTrigger(playOnEnable);
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        clips = new Dictionary<string, Func<SceneObject, IEnumerator>>(clips);
        fired = new List<string>();
        running = new Dictionary<string, Routine>();
    }
}
