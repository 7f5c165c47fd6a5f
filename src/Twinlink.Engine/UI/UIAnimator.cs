using System.Collections;
using System.Numerics;

namespace Twinlink.Engine;

/// <summary>Named animation triggers: each name runs a routine of its own on the object
/// (a shake, a pop, a fade). Setting a trigger restarts that animation.</summary>
public sealed class UIAnimator : Behaviour
{
    private Dictionary<string, Func<SceneObject, IEnumerator>> clips = new();
    private Dictionary<string, Run> running = new();

    /// <summary>One run of an animation and the pose it started from.</summary>
    private sealed class Run
    {
        public required Routine routine;
        public required Pose rest;
        public bool completed;
    }

    /// <summary>Where an animation found the object: a run cut short (by its restart, or by the
    /// object going inactive) leaves it there again, so repeated shakes or pulses never drift.</summary>
    private readonly record struct Pose(Vector3 position, Vector3 scale, float rotation, Vector2? offset)
    {
        public static Pose Of(SceneObject o) => new(o.localPosition, o.localScale, o.localRotation, o.GetComponent<UIRect>()?.offset);

        public void Restore(SceneObject o)
        {
            o.localPosition = position;
            o.localScale = scale;
            o.localRotation = rotation;
            if (offset is { } v && o.GetComponent<UIRect>() is { } rect) rect.offset = v;
        }
    }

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
        var rest = Pose.Of(sceneObject);
        if (running.TryGetValue(trigger, out var old) && !old.completed)
        {
            old.routine.Stop();
            old.rest.Restore(sceneObject);
            rest = old.rest;
        }
        var run = new Run { routine = null!, rest = rest };
        running[trigger] = run;
        run.routine = StartRoutine(Play(clip(sceneObject), run));
    }

    private static IEnumerator Play(IEnumerator clip, Run run)
    {
        while (clip.MoveNext()) yield return clip.Current;
        run.completed = true;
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
        running = new Dictionary<string, Run>();
    }
}
