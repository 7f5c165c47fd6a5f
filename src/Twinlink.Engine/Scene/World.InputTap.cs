namespace Twinlink.Engine;

// The input boundary: what a run's recorder hears, in the order the world consumed it.
public sealed partial class World
{
    /// <summary>Hears every input and time step the world consumes (a run being recorded or checked).</summary>
    public IInputTap? inputTap { get; set; }

    private readonly EventList drivenEvents = new();

    /// <summary>The frame's events as taken from the host, then the presses of a driver (the demo),
    /// then the frame itself. Fed back in that order as a frame's events, they route the same.</summary>
    private void TapFrame(EventList events, float dt)
    {
        var tap = inputTap!;
        foreach (var e in events) tap.OnInput(e);
        foreach (var e in drivenEvents) tap.OnInput(e);
        drivenEvents.Clear();
        tap.OnFrame(dt);
    }
}
