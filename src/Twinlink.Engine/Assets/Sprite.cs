namespace Twinlink.Engine;

/// <summary>A picture made by the game's own code: straight RGBA pixels, top row first.
/// The host uploads it to a texture once and keeps the handle in <see cref="NativeHandle"/>.
/// Its size is known at once; its pixels may be made only when first asked for, so a run that
/// never draws a sprite never pays for it.</summary>
public sealed class Sprite
{
    private readonly Func<byte[]>? source;
    private readonly object gate = new();
    private byte[]? pixels;

    public Sprite(string name, int width, int height, byte[] rgba, float pixelsPerUnit = 100f)
        : this(name, width, height, pixelsPerUnit, null)
    {
        Check(rgba);
        pixels = rgba;
    }

    /// <summary>A sprite whose pixels <paramref name="source"/> makes on first use (on any thread);
    /// it must give <paramref name="width"/> × <paramref name="height"/> × 4 bytes, the same every time.</summary>
    public Sprite(string name, int width, int height, Func<byte[]> source, float pixelsPerUnit = 100f)
        : this(name, width, height, pixelsPerUnit, source) { }

    private Sprite(string name, int width, int height, float pixelsPerUnit, Func<byte[]>? source)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs at least one pixel");
        Name = name;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        this.source = source;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × height × 4 bytes, R G B A, rows from the top.</summary>
    public byte[] Pixels
    {
        get
        {
            lock (gate)
            {
                if (pixels != null) return pixels;
                var made = source!();
                Check(made);
                return pixels = made;
            }
        }
    }

    /// <summary>True while the pixels are in memory.</summary>
    public bool hasPixels
    {
        get { lock (gate) return pixels != null; }
    }

    /// <summary>Lets the pixels go once the host holds its own copy (a texture); a sprite that can
    /// make them again keeps them otherwise, since nothing else could bring them back.</summary>
    public void ReleasePixels()
    {
        if (source == null) return;
        lock (gate) pixels = null;
    }

    /// <summary>How many pixels make one world unit when the sprite is drawn in the world at scale 1.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public System.Numerics.Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Set by the host renderer; the game never reads it.</summary>
    public object? NativeHandle { get; set; }

    private void Check(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4) throw new ArgumentException($"sprite {Name}: {rgba.Length} bytes for {Width}x{Height}", nameof(rgba));
    }

    public override string ToString() => $"Sprite({Name} {Width}x{Height})";
}
