using System.Numerics;
using Raylib_cs;
using Twinlink.Engine;

namespace Twinlink.Desktop.Host;

/// <summary>Turns the window's input into the world's events, in the order it came.
///
/// Button presses come from <see cref="RawClicks"/>, one per press and release however short;
/// where X Input 2 is missing, from Raylib's state after every poll of the window, which the frame
/// loop repeats every millisecond while it waits for the next frame (<see cref="WaitForNextFrame"/>),
/// so only a press shorter than that is lost there. Keys come from Raylib's queue, which keeps every
/// press of a poll.</summary>
internal sealed class InputPump : IDisposable
{
    private readonly RawClicks? raw = RawClicks.Open();

    private Vector2 last = new(float.NaN, float.NaN);
    private bool active = true;

    /// <summary>F11 was pressed since the last call of <see cref="TakeFullscreenToggle"/>.</summary>
    private bool fullscreenAsked;

    /// <summary>The window's close button was pressed. Raylib's own flag holds only until its next poll,
    /// and the loop polls many times a frame, so the request is kept here.</summary>
    public bool closeAsked { get; private set; }

    /// <summary>Reads what the last poll brought and adds it to the world's input.</summary>
    public void Sample(PointerInput input)
    {
        if (Raylib.WindowShouldClose()) closeAsked = true;
        var p = Raylib.GetMousePosition();
        if (p != last && !float.IsNaN(last.X)) input.Add(InputEvent.Move(p.X, p.Y));
        last = p;
        if (raw != null) raw.Drain(input);
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.Add(InputEvent.Down(p.X, p.Y));
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.Add(InputEvent.Up(p.X, p.Y));

        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (k == KeyboardKey.F11) fullscreenAsked = true;
            else if (Map(k) is { } key) input.Add(InputEvent.Press(key, shift));
        }
        // Typed characters as the keyboard layout made them; the world hands them to a text field only.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) input.Add(InputEvent.Text(c));
        // The wheel scrolls as the arrows do, one notch at a time.
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Add(InputEvent.Press(wheel > 0 ? Key.WheelUp : Key.WheelDown));
        // A held arrow keeps walking the cursor, a held backspace keeps rubbing out.
        foreach (var k in Repeating)
            if (Raylib.IsKeyPressedRepeat(k) && Map(k) is { } key) input.Add(InputEvent.Press(key, shift));
    }

    /// <summary>Adds a focus event when the window gained or lost the player since the last call.</summary>
    public void SampleFocus(PointerInput input)
    {
        var now = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (now == active) return;
        active = now;
        input.Add(now ? InputEvent.FocusGained : InputEvent.FocusLost);
    }

    public bool TakeFullscreenToggle()
    {
        var asked = fullscreenAsked;
        fullscreenAsked = false;
        return asked;
    }

    /// <summary>Polls the window every millisecond until <paramref name="frameEnd"/> (Raylib's clock), sampling after each poll.</summary>
    public void WaitForNextFrame(double frameEnd, PointerInput input)
    {
        while (true)
        {
            var left = frameEnd - Raylib.GetTime();
            if (left <= 0 || closeAsked) return;
            Thread.Sleep(left > 0.0015 ? 1 : 0);
            Raylib.PollInputEvents();
            Sample(input);
        }
    }

    public void Dispose() { raw?.Dispose(); }

    private static readonly KeyboardKey[] Repeating =
        { KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Backspace, KeyboardKey.Delete };

    private static Key? Map(KeyboardKey k) => k switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.H => Key.H,
        KeyboardKey.W => Key.W,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        _ => null,
    };
}
