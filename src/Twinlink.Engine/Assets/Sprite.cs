namespace Twinlink.Engine;

/// <summary>A picture made by the game's own code: straight RGBA pixels, top row first.
/// The host uploads it to a texture once and keeps the handle in <see cref="NativeHandle"/>.</summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba, float pixelsPerUnit = 100f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs at least one pixel");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"sprite {name}: {rgba.Length} bytes for {width}x{height}", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × height × 4 bytes, R G B A, rows from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>How many pixels make one world unit when the sprite is drawn in the world at scale 1.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public System.Numerics.Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Set by the host renderer; the game never reads it.</summary>
    public object? NativeHandle { get; set; }

    public override string ToString() => $"Sprite({Name} {Width}x{Height})";
}
