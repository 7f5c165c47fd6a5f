using Raylib_cs;
using Twinlink.Engine;

namespace Twinlink.Desktop.Rendering;

public static class Colors
{
    public static Color ToRaylib(this Rgba c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>Multiplies two tints channel by channel, the way a held button darkens its picture.</summary>
    public static Rgba Times(this Rgba a, Rgba b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>Shown before the game's own background is drawn, and behind everything.</summary>
    public static readonly Color Background = new(18, 22, 38, 255);
}
