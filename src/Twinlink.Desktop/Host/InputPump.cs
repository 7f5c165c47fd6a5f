using System.Numerics;
using Raylib_cs;
using Twinlink.Engine;

namespace Twinlink.Desktop.Host;

/// <summary>Turns the window's input into the world's events, in the order it came.
///
/// Button presses come from <see cref="RawClicks"/>, one per press and release however short;
/// where X Input 2 is missing, from Raylib's state after every poll of the window, which the frame
/// loop repeats as events come while it waits for the next frame (<see cref="WaitUntil"/>), so only
/// a press and release that arrive together are lost there. Keys come from Raylib's queue, which
/// keeps every press of a poll.</summary>
internal sealed class InputPump : IDisposable
{
    private readonly RawClicks? raw = RawClicks.Open();
    private readonly ExposeWatch? exposes = ExposeWatch.Open();
    private readonly EventWait? waiter;
    private bool exposed;

    /// <summary>Made with the window open, on its thread.</summary>
    public InputPump()
    {
        waiter = EventWait.Open(raw?.connection ?? -1, exposes?.connection ?? -1);
    }

    /// <summary>What the window shows now, from the X server; null when it cannot be read.</summary>
    public (int width, int height, byte[] rgba)? WindowPicture() => exposes?.Picture();

    /// <summary>The window lost part of its picture since the last call and must be drawn again.</summary>
    public bool TakeExposed()
    {
        var was = exposed | (exposes?.Take() ?? false);
        exposed = false;
        return was;
    }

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

    /// <summary>Adds a focus event when the window gained or lost the player since the last call; true when it did.</summary>
    public bool SampleFocus(PointerInput input)
    {
        var now = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (now == active) return false;
        active = now;
        input.Add(now ? InputEvent.FocusGained : InputEvent.FocusLost);
        return true;
    }

    public bool TakeFullscreenToggle()
    {
        var asked = fullscreenAsked;
        fullscreenAsked = false;
        return asked;
    }

    /// <summary>Sleeps until <paramref name="until"/> (Raylib's clock). Events that come before
    /// <paramref name="eventsEndFrom"/> are sampled and the sleep goes on, so frames keep their pace,
    /// but no longer than to <paramref name="eventsEndFrom"/>: a rest does not hold back the frame
    /// that answers them. One that comes later ends it at once, untaken, for the frame it wakes to
    /// take. Without a connection to wait on, the window is polled every millisecond.</summary>
    public void WaitUntil(double until, double eventsEndFrom, PointerInput input)
    {
        while (true)
        {
            var left = until - Raylib.GetTime();
            if (left <= 0 || closeAsked) return;
            if (waiter == null) Thread.Sleep(left > 0.0015 ? 1 : 0);
            else if (!waiter.Wait(left)) return;
            else if (Raylib.GetTime() >= eventsEndFrom) return;
            exposed |= exposes?.Take() ?? false;
            Raylib.PollInputEvents();
            var waiting = input.pendingCount;
            Sample(input);
            if (input.pendingCount > waiting || exposed) until = Math.Min(until, eventsEndFrom);
        }
    }

    public void Dispose()
    {
        raw?.Dispose();
        exposes?.Dispose();
    }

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
