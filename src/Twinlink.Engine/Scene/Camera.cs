using System.Numerics;

namespace Twinlink.Engine;

/// <summary>Orthographic camera looking down the depth axis: maps screen pixels to world units.</summary>
public sealed class Camera
{
    private readonly DisplaySettings display;

    public Camera(DisplaySettings display) { this.display = display; }

    /// <summary>Told when what the camera sees moves (the world's redraw).</summary>
    internal Action? changed;

    private Vector2 positionField;
    private float orthographicSizeField = 5f;

    public Vector2 position { get => positionField; set { if (Change.Set(ref positionField, value)) changed?.Invoke(); } }

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize { get => orthographicSizeField; set { if (Change.Set(ref orthographicSizeField, value)) changed?.Invoke(); } }

    public float halfWidth => orthographicSize * display.aspect;

    /// <summary>Screen pixel (origin top left, y down) to world point (y up).</summary>
    public Vector2 ScreenToWorld(Vector2 pixel)
    {
        var w = Math.Max(1, display.screenWidth);
        var h = Math.Max(1, display.screenHeight);
        return new Vector2(
            position.X + (pixel.X / w - 0.5f) * 2f * halfWidth,
            position.Y + (0.5f - pixel.Y / h) * 2f * orthographicSize);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var w = Math.Max(1, display.screenWidth);
        var h = Math.Max(1, display.screenHeight);
        return new Vector2(
            ((world.X - position.X) / (2f * halfWidth) + 0.5f) * w,
            (0.5f - (world.Y - position.Y) / (2f * orthographicSize)) * h);
    }

    /// <summary>Pixels per world unit on the current screen.</summary>
    public float pixelsPerUnit => Math.Max(1, display.screenHeight) / (2f * orthographicSize);

    /// <summary>True when a world rectangle (centre, size) overlaps what the camera sees.</summary>
    public bool Sees(Vector2 centre, Vector2 size)
    {
        return MathF.Abs(centre.X - position.X) <= halfWidth + size.X / 2f
            && MathF.Abs(centre.Y - position.Y) <= orthographicSize + size.Y / 2f;
    }
}
