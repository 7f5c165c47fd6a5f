using System.Numerics;

namespace Twinlink.Engine;

// The input boundary: what a run's recorder hears and what its replay feeds back.
public sealed partial class World
{
    /// <summary>Hears every input and time step the world consumes (a run being recorded or checked).</summary>
    public IInputTap? inputTap { get; set; }

    private InputEvent tappedPointer;
    private (int w, int h) tappedScreen;

    private void TapFrame(float dt)
    {
        var tap = inputTap!;
        var flags = (input.isDown ? PointerFlags.Down : 0) | (input.pressedThisFrame ? PointerFlags.Pressed : 0)
            | (input.releasedThisFrame ? PointerFlags.Released : 0) | (input.backPressed ? PointerFlags.Back : 0);
        // Only a press or release reads the position, so an idle pointer's wandering is not input.
        var pointer = flags == PointerFlags.None
            ? tappedPointer with { flags = PointerFlags.None }
            : InputEvent.Pointer(input.position.X, input.position.Y, flags);
        if (pointer != tappedPointer)
        {
            tappedPointer = pointer;
            tap.OnInput(pointer);
        }
        var screen = (display.screenWidth, display.screenHeight);
        if (screen != tappedScreen)
        {
            tappedScreen = screen;
            tap.OnInput(InputEvent.Screen(screen.Item1, screen.Item2));
        }
        tap.OnFrame(dt);
    }

    /// <summary>Forgets what the tap last heard, so the next frame reports its pointer and screen afresh.</summary>
    public void ResetTap()
    {
        tappedPointer = default;
        tappedScreen = default;
    }

    /// <summary>Feeds one recorded input back: pointer and screen set the next frame's state; the
    /// app events act at once.</summary>
    public void Apply(in InputEvent e)
    {
        switch (e.kind)
        {
            case InputEventKind.Pointer:
                input.Set(new Vector2(e.x, e.y), e.flags.HasFlag(PointerFlags.Down), e.flags.HasFlag(PointerFlags.Pressed),
                    e.flags.HasFlag(PointerFlags.Released), e.flags.HasFlag(PointerFlags.Back));
                break;
            case InputEventKind.Screen:
                display.screenWidth = (int)e.x;
                display.screenHeight = (int)e.y;
                break;
            case InputEventKind.AppPause:
                PauseApp(true);
                break;
            case InputEventKind.AppResume:
                PauseApp(false);
                break;
            case InputEventKind.Quit:
                Quit();
                break;
        }
    }
}
