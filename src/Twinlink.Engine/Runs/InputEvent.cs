namespace Twinlink.Engine;

/// <summary>What kind of thing reached the world from outside.</summary>
public enum InputEventKind : byte
{
    /// <summary>The frame's pointer: position in screen pixels and <see cref="PointerFlags"/>.</summary>
    Pointer = 1,

    /// <summary>The screen's size in pixels: x wide, y high.</summary>
    Screen = 2,

    AppPause = 3,
    AppResume = 4,
    Quit = 5,
}

[Flags]
public enum PointerFlags : byte
{
    None = 0,
    Down = 1,
    Pressed = 2,
    Released = 4,
    Back = 8,
}

/// <summary>One input as the world consumed it: plain values only, so a run can be written down
/// and fed back. Pointer and screen events carry the state of the frame that follows them.</summary>
public readonly record struct InputEvent(InputEventKind kind, float x = 0f, float y = 0f, PointerFlags flags = PointerFlags.None)
{
    public static InputEvent Pointer(float x, float y, PointerFlags flags) => new(InputEventKind.Pointer, x, y, flags);

    public static InputEvent Screen(int width, int height) => new(InputEventKind.Screen, width, height);
}

/// <summary>Listens at the world's input boundary: every input and every frame's time step, in
/// the order the world consumed them. A recorder writes them down; a replay checks against them.</summary>
public interface IInputTap
{
    /// <summary>An input: the frame's pointer or screen size when they changed (just before
    /// <see cref="OnFrame"/>), or an app pause, resume or quit when it happens.</summary>
    void OnInput(in InputEvent e);

    /// <summary>A frame of <paramref name="dt"/> seconds begins, its input settled.</summary>
    void OnFrame(float dt);

    /// <summary>The frame's logic has run; destruction and a pending screen load come next.</summary>
    void OnFrameStepped();
}
