using Twinlink.Engine;

namespace Twinlink.Game.Content;

/// <summary>The game's colours. The eight tile hues also step in lightness (yellow and sky
/// light, red and indigo dark), so neighbours stay apart for players who confuse hues.</summary>
public static class Palette
{
    public static readonly Rgba Red = Rgba.FromHex(0xE8383D);
    public static readonly Rgba Orange = Rgba.FromHex(0xFF8A1F);
    public static readonly Rgba Yellow = Rgba.FromHex(0xFFCC1A);
    public static readonly Rgba Green = Rgba.FromHex(0x3DBB4C);
    public static readonly Rgba Sky = Rgba.FromHex(0x2FB4F0);
    public static readonly Rgba Indigo = Rgba.FromHex(0x3D4FD8);
    public static readonly Rgba Purple = Rgba.FromHex(0xA044D8);
    public static readonly Rgba Pink = Rgba.FromHex(0xFF5FA8);

    /// <summary>Tile hues in the order the pictures cycle through them. The green and the purple are
    /// darker than elsewhere, so in greyscale green stands off sky and purple off red.</summary>
    public static readonly IReadOnlyList<Rgba> TileHues = [Red, Orange, Yellow, Green.Shade(0.2f), Sky, Indigo, Purple.Shade(0.15f), Pink];

    public static readonly Rgba Cream = Rgba.FromHex(0xFFF9EE);
    public static readonly Rgba Ink = Rgba.FromHex(0x2B2140);
    public static readonly Rgba Gold = Rgba.FromHex(0xFFC928);

    /// <summary>Towards black by k (0..1).</summary>
    public static Rgba Shade(this Rgba c, float k) => new(c.r * (1 - k), c.g * (1 - k), c.b * (1 - k), c.a);

    /// <summary>Towards white by k (0..1).</summary>
    public static Rgba Tint(this Rgba c, float k) => new(c.r + (1 - c.r) * k, c.g + (1 - c.g) * k, c.b + (1 - c.b) * k, c.a);

    /// <summary>Hue in degrees 0..360.</summary>
    public static float Hue(this Rgba c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float d = max - min;
        if (d < 1e-6f) return 0;
        float h = max == c.r ? (c.g - c.b) / d % 6f : max == c.g ? (c.b - c.r) / d + 2f : (c.r - c.g) / d + 4f;
        h *= 60f;
        return h < 0 ? h + 360f : h;
    }
}
