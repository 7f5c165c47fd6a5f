using System.Numerics;

namespace Twinlink.Engine;

/// <summary>The player's input as the world consumes it, frame by frame.
///
/// The host (or a test) adds <see cref="InputEvent"/>s as they happen, in order; at the start of
/// each step the world takes every event added since the last one (<see cref="frameEvents"/>) and
/// applies them in that order: a pointer press goes through the same routing whether it lasted one
/// frame or ten, so a press and release that arrive together still count. What the game reads
/// afterwards (<see cref="position"/>, <see cref="pressedThisFrame"/>, <see cref="keys"/>...)
/// describes the frame being stepped.</summary>
public sealed class PointerInput
{
    private readonly EventList pending = new();
    private readonly EventList frame = new();
    private readonly EventList keyList = new();
    private readonly EventList textList = new();
    private Vector2 fedPosition;
    private bool fedDown;

    /// <summary>Adds one event for the next frame.</summary>
    public void Add(InputEvent e) { pending.Add(e); }

    /// <summary>How many events wait for the next frame.</summary>
    public int pendingCount => pending.Count;

    /// <summary>The events the world took for the frame being stepped (or stepped last), in order:
    /// exactly what a recording of the run must hold to feed the frame again.</summary>
    public IReadOnlyList<InputEvent> frameEvents => frame;

    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public Vector2 position { get; private set; }

    /// <summary>The button went down during this frame (a press was routed).</summary>
    public bool pressedThisFrame { get; internal set; }

    /// <summary>The button went up during this frame.</summary>
    public bool releasedThisFrame { get; private set; }

    /// <summary>The pointer moved during this frame.</summary>
    public bool movedThisFrame { get; private set; }

    /// <summary>The button is held.</summary>
    public bool isDown { get; private set; }

    /// <summary>The back key (Esc on the desktop) went down during this frame.</summary>
    public bool backPressed { get; private set; }

    /// <summary>Keys pressed this frame that the focused button did not take, in order.</summary>
    public IReadOnlyList<InputEvent> keys => keyList;

    /// <summary>The text field that has the keyboard, if any: while it is alive and shown, every key
    /// but Tab and every typed character go to it (<see cref="textKeys"/>) instead of the game, so
    /// typing a name never takes a hint or closes a panel.</summary>
    public Component? textOwner
    {
        get => owner != null && Alive.Is(owner) && owner.sceneObject.activeInHierarchy ? owner : null;
        set => owner = value;
    }

    private Component? owner;

    /// <summary>This frame's keys and typed characters for <see cref="textOwner"/>, in order.</summary>
    public IReadOnlyList<InputEvent> textKeys => textList;

    public bool KeyPressed(Key key)
    {
        foreach (var k in keyList) if (k.key == key) return true;
        return false;
    }

    /// <summary>Turns a sampled pointer (where it is, whether the button is held, whether back was
    /// pressed) into events: for drivers and tests that think in states rather than events.</summary>
    public void Feed(Vector2 pointer, bool down, bool back = false)
    {
        if (down != fedDown) Add(down ? InputEvent.Down(pointer.X, pointer.Y) : InputEvent.Up(pointer.X, pointer.Y));
        else if (pointer != fedPosition) Add(InputEvent.Move(pointer.X, pointer.Y));
        fedDown = down;
        fedPosition = pointer;
        if (back) Add(InputEvent.Press(Key.Escape));
    }

    /// <summary>Takes the pending events as this frame's and clears the frame's flags.</summary>
    internal EventList BeginFrame()
    {
        frame.Clear();
        frame.AddRange(pending);
        pending.Clear();
        keyList.Clear();
        textList.Clear();
        pressedThisFrame = releasedThisFrame = movedThisFrame = backPressed = false;
        return frame;
    }

    /// <summary>Applies a pointer event to the frame's state.</summary>
    internal void Point(InputEvent e)
    {
        position = new Vector2(e.x, e.y);
        switch (e.kind)
        {
            case InputKind.PointerDown:
                isDown = true;
                pressedThisFrame = true;
                break;
            case InputKind.PointerUp:
                isDown = false;
                releasedThisFrame = true;
                break;
            default:
                movedThisFrame = true;
                break;
        }
    }

    internal void Typed(InputEvent e) { textList.Add(e); }

    internal void KeyDown(InputEvent e)
    {
        keyList.Add(e);
        if (e.key == Key.Escape) backPressed = true;
    }
}

/// <summary>One frame's pointer from a driver: where, and whether the button is held.</summary>
public readonly record struct PointerSample(Vector2 pixel, bool down);
