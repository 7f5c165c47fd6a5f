namespace Twinlink.Engine;

/// <summary>The keys the game listens to. A host maps its own key codes onto these, so nothing of
/// a window library leaks into the world or into a recorded run.</summary>
public enum Key
{
    None = 0,
    Escape,
    Enter,
    Space,
    Tab,
    Up,
    Down,
    Left,
    Right,
    H,
    W,

    /// <summary>The mouse wheel turned away from the player (one notch), or towards.</summary>
    WheelUp,
    WheelDown,

    // Editing keys for a text field; after the others, so the numbers a recorded run holds keep their keys.
    Backspace,
    Delete,
    Home,
    End,
}

public enum InputKind
{
    /// <summary>The primary button went down at (x, y).</summary>
    PointerDown,

    /// <summary>The primary button came up at (x, y).</summary>
    PointerUp,

    /// <summary>The pointer moved to (x, y) with no button change.</summary>
    PointerMove,

    /// <summary>A key went down (or repeated while held); <see cref="InputEvent.shift"/> tells Shift+Tab from Tab.</summary>
    KeyDown,

    /// <summary>The window lost the player: focus went elsewhere or it was minimised.</summary>
    FocusLost,

    /// <summary>The window has the player again.</summary>
    FocusGained,

    /// <summary>The window is now (x, y) pixels wide and high: the world's display and so where each pixel lands.</summary>
    Resize,

    /// <summary>A character was typed (<see cref="InputEvent.codepoint"/>), as the keyboard layout made it.</summary>
    Text,
}

/// <summary>One thing the player did, as the world consumes it: a plain value in screen pixels
/// (origin top left, y down) with no reference to the host, so a frame's list can be written to a
/// file and fed back to another world unchanged.</summary>
public readonly record struct InputEvent(InputKind kind, float x = 0, float y = 0, Key key = Key.None, bool shift = false, int codepoint = 0)
{
    public static InputEvent Down(float x, float y) => new(InputKind.PointerDown, x, y);
    public static InputEvent Up(float x, float y) => new(InputKind.PointerUp, x, y);
    public static InputEvent Move(float x, float y) => new(InputKind.PointerMove, x, y);
    public static InputEvent Press(Key key, bool shift = false) => new(InputKind.KeyDown, key: key, shift: shift);
    public static readonly InputEvent FocusLost = new(InputKind.FocusLost);
    public static readonly InputEvent FocusGained = new(InputKind.FocusGained);
    public static InputEvent Resize(int width, int height) => new(InputKind.Resize, width, height);
    public static InputEvent Text(int codepoint) => new(InputKind.Text, codepoint: codepoint);

    /// <summary>One <see cref="Text"/> event per character of <paramref name="text"/>: for tests and drivers that type.</summary>
    public static IEnumerable<InputEvent> Typed(string text)
    {
        foreach (var rune in text.EnumerateRunes()) yield return Text(rune.Value);
    }
}
