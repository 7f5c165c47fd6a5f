namespace Twinlink.Engine;

/// <summary>Listens at the world's input boundary: every input event and every frame's time step,
/// in the order the world consumed them. A recorder writes them down; a replay checks against them.</summary>
public interface IInputTap
{
    /// <summary>One of the coming frame's events (just before <see cref="OnFrame"/>).</summary>
    void OnInput(in InputEvent e);

    /// <summary>A frame of <paramref name="dt"/> seconds begins, its input settled.</summary>
    void OnFrame(float dt);

    /// <summary>The frame's logic has run; destruction and a pending screen load come next.</summary>
    void OnFrameStepped();

    /// <summary>The app quits, before anything hears of it.</summary>
    void OnQuit();
}
