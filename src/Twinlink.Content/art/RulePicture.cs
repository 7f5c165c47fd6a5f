using Twinlink.Engine;
using static Twinlink.Game.Content.Shape;

namespace Twinlink.Game.Content;

/// <summary>The picture of the rule: two alike tiles joined round a third by a line of three
/// straight parts.</summary>
public static class RulePicture
{
    public const int Width = 360, Height = 200;

    public static Canvas Paint(Canvas same, Canvas other)
    {
        var c = new Canvas(Width, Height);
        const float s = 0.8f, half = TileArt.Size * s / 2;
        (float x, float y) a = (70, 140), b = (290, 140), mid = (180, 140);
        c.DrawTransformed(same, a.x, a.y, s, 0);
        c.DrawTransformed(other, mid.x, mid.y, s, 0);
        c.DrawTransformed(same, b.x, b.y, s, 0);
        // Up from the first, across above the middle tile, down into the second.
        float top = a.y - half - 34;
        var line = Line(a.x, a.y - half + 6, a.x, top, 7) | Line(a.x, top, b.x, top, 7) | Line(b.x, top, b.x, b.y - half + 6, 7);
        c.Glow(line, 6, Palette.Gold.WithAlpha(0.7f));
        c.Fill(line, Rgba.FromHex(0xFFE36A));
        foreach (var (x, y) in new[] { a, b }) c.Fill(Circle(x, y - half + 6, 7), Rgba.FromHex(0xFFE36A));
        return c;
    }
}
