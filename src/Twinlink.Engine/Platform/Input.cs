using System.Numerics;

namespace Twinlink.Engine;

/// <summary>The primary pointer and the back key, as seen during one frame.
/// The host (or a test) calls <see cref="Feed"/> before each frame.</summary>
public sealed class PointerInput
{
    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public Vector2 position { get; private set; }

    /// <summary>The button went down during this frame.</summary>
    public bool pressedThisFrame { get; private set; }

    /// <summary>The button went up during this frame.</summary>
    public bool releasedThisFrame { get; private set; }

    /// <summary>The button is held.</summary>
    public bool isDown { get; private set; }

    /// <summary>The back key (Esc on the desktop) went down during this frame.</summary>
    public bool backPressed { get; private set; }

    /// <summary>Sets the frame's pointer outright (for a driver that keeps its own notion of the previous frame).</summary>
    internal void Set(Vector2 pointer, bool down, bool pressed, bool released, bool back)
    {
        position = pointer;
        isDown = down;
        pressedThisFrame = pressed;
        releasedThisFrame = released;
        backPressed = back;
    }

    public void Feed(Vector2 pointer, bool down, bool back = false)
    {
        pressedThisFrame = down && !isDown;
        releasedThisFrame = !down && isDown;
        isDown = down;
        position = pointer;
        backPressed = back;
    }
}

/// <summary>One frame's pointer from a driver: where, and whether the button is held.</summary>
public readonly record struct PointerSample(Vector2 pixel, bool down);
