using System.Numerics;
using Raylib_cs;

namespace Twinlink.Desktop.Rendering;

/// <summary>What one drawing call of a frame draws; every field that changes its pixels is here, so
/// two equal commands draw the same pixels. Kept in arrays, never in generic collections.</summary>
public struct DrawCommand
{
    public DrawKind kind;
    public Texture2D texture;
    /// <summary>Texture: source and destination; rectangle and ring: the rectangle.</summary>
    public Rectangle source, dest;
    /// <summary>Texture: the turning point; text: where it starts; quad: its first two corners.</summary>
    public Vector2 origin, a, b, c, d;
    /// <summary>Texture: degrees; text: the size; ring: its roundness.</summary>
    public float rotation;
    /// <summary>Text: letter spacing; ring: its thickness.</summary>
    public float width;
    /// <summary>Colour; a quad's second colour (its far end) in <see cref="tint2"/>.</summary>
    public Color tint, tint2;
    public string? text;
    /// <summary>Text: its font.</summary>
    public Font font;
    /// <summary>Backdrop: which picture the held one is (it is drawn again into the same texture).</summary>
    public int serial;
    /// <summary>Window pixels it may touch: nothing it draws falls outside.</summary>
    public PixelRect bounds;

    public readonly bool SameAs(in DrawCommand o) =>
        kind == o.kind && texture.Id == o.texture.Id && texture.Width == o.texture.Width && texture.Height == o.texture.Height
        && Same(source, o.source) && Same(dest, o.dest) && origin == o.origin && a == o.a && b == o.b && c == o.c && d == o.d
        && rotation.Equals(o.rotation) && width.Equals(o.width) && Same(tint, o.tint) && Same(tint2, o.tint2)
        && string.Equals(text, o.text, StringComparison.Ordinal) && font.Texture.Id == o.font.Texture.Id && serial == o.serial && bounds == o.bounds;

    public readonly int Hash()
    {
        var h = new HashCode();
        h.Add((int)kind);
        h.Add(texture.Id);
        h.Add(dest.X);
        h.Add(dest.Y);
        h.Add(dest.Width);
        h.Add(origin.X);
        h.Add(a.X);
        h.Add(a.Y);
        h.Add(rotation);
        h.Add(tint.R | tint.G << 8 | tint.B << 16 | tint.A << 24);
        h.Add(text?.GetHashCode(StringComparison.Ordinal) ?? 0);
        h.Add(serial);
        h.Add(bounds.x);
        h.Add(bounds.y);
        return h.ToHashCode();
    }

    private static bool Same(Rectangle p, Rectangle q) => p.X.Equals(q.X) && p.Y.Equals(q.Y) && p.Width.Equals(q.Width) && p.Height.Equals(q.Height);
    private static bool Same(Color p, Color q) => p.R == q.R && p.G == q.G && p.B == q.B && p.A == q.A;
}

public enum DrawKind : byte
{
    /// <summary>The window cleared to <see cref="DrawCommand.tint"/>.</summary>
    Clear,
    /// <summary>The held backdrop copied onto the window (see <see cref="Backdrop"/>).</summary>
    Backdrop,
    Texture,
    Rectangle,
    /// <summary>Two triangles, a-b-c and a-c-d; a and b take the first colour, c and d the second.</summary>
    Quad,
    Text,
    /// <summary>A rounded rectangle's outline.</summary>
    Ring,
}

/// <summary>One frame's drawing calls, in order, as the passes asked for them; drawn afterwards, whole
/// or only where the window changed (see <see cref="Damage"/>).</summary>
public sealed class DrawList
{
    private DrawCommand[] items = new DrawCommand[512];

    public int count { get; private set; }
    public int screenWidth { get; private set; }
    public int screenHeight { get; private set; }

    public ref readonly DrawCommand this[int i] => ref items[i];

    public void Begin(int width, int height)
    {
        for (var i = 0; i < count; i++) items[i].text = null; // the strings go with the frame
        count = 0;
        screenWidth = width;
        screenHeight = height;
    }

    private ref DrawCommand Add(DrawKind kind)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        ref var c = ref items[count++];
        c = default;
        c.kind = kind;
        return ref c;
    }

    private PixelRect Screen => new(0, 0, screenWidth, screenHeight);

    public void Clear(Color colour)
    {
        ref var c = ref Add(DrawKind.Clear);
        c.tint = colour;
        c.bounds = Screen;
    }

    /// <summary>The clear and a picture over the whole window, copied from the backdrop holding them
    /// (picture number <paramref name="serial"/> drawn into it).</summary>
    public void Backdrop(int serial)
    {
        ref var c = ref Add(DrawKind.Backdrop);
        c.serial = serial;
        c.bounds = Screen;
    }

    /// <summary>As DrawTexturePro draws it.</summary>
    public void Texture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        ref var c = ref Add(DrawKind.Texture);
        c.texture = texture;
        c.source = source;
        c.dest = dest;
        c.origin = origin;
        c.rotation = rotation;
        c.tint = tint;
        c.bounds = TurnedBounds(dest, origin, rotation).Clip(screenWidth, screenHeight);
    }

    public void Rectangle(Rectangle r, Color colour)
    {
        ref var c = ref Add(DrawKind.Rectangle);
        c.dest = r;
        c.tint = colour;
        c.bounds = PixelRect.Around(r.X, r.Y, r.X + r.Width, r.Y + r.Height).Clip(screenWidth, screenHeight);
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color first, Color second)
    {
        ref var q = ref Add(DrawKind.Quad);
        (q.a, q.b, q.c, q.d) = (a, b, c, d);
        q.tint = first;
        q.tint2 = second;
        q.bounds = PixelRect.Around(Min(a.X, b.X, c.X, d.X), Min(a.Y, b.Y, c.Y, d.Y), Max(a.X, b.X, c.X, d.X), Max(a.Y, b.Y, c.Y, d.Y))
            .Clip(screenWidth, screenHeight);
    }

    /// <summary>One line of text at <paramref name="at"/>, <paramref name="measured"/> wide as the
    /// font measures it. Glyphs carry a padding and may overhang their advance, so a good margin is kept.</summary>
    public void Text(Font font, string text, Vector2 at, float size, float spacing, float measured, Color colour)
    {
        ref var c = ref Add(DrawKind.Text);
        c.font = font;
        c.text = text;
        c.a = at;
        c.rotation = size;
        c.width = spacing;
        c.tint = colour;
        var spare = 2f + size * 0.25f;
        c.bounds = PixelRect.Around(at.X, at.Y, at.X + measured, at.Y + size, spare).Clip(screenWidth, screenHeight);
    }

    public void Ring(Rectangle r, float roundness, float thickness, Color colour)
    {
        ref var c = ref Add(DrawKind.Ring);
        c.dest = r;
        c.rotation = roundness;
        c.width = thickness;
        c.tint = colour;
        c.bounds = PixelRect.Around(r.X, r.Y, r.X + r.Width, r.Y + r.Height, thickness + 2f).Clip(screenWidth, screenHeight);
    }

    /// <summary>Where DrawTexturePro's quad lands: <paramref name="dest"/> placed by its origin and turned
    /// about it, clockwise on the screen.</summary>
    public static PixelRect TurnedBounds(Rectangle dest, Vector2 origin, float degrees)
    {
        float l = -origin.X, t = -origin.Y, r = dest.Width - origin.X, b = dest.Height - origin.Y;
        if (degrees == 0f) return PixelRect.Around(dest.X + Math.Min(l, r), dest.Y + Math.Min(t, b), dest.X + Math.Max(l, r), dest.Y + Math.Max(t, b));
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        Vector2 Turn(float x, float y) => new(dest.X + x * cos - y * sin, dest.Y + x * sin + y * cos);
        var (p, q, s, u) = (Turn(l, t), Turn(r, t), Turn(l, b), Turn(r, b));
        return PixelRect.Around(Min(p.X, q.X, s.X, u.X), Min(p.Y, q.Y, s.Y, u.Y), Max(p.X, q.X, s.X, u.X), Max(p.Y, q.Y, s.Y, u.Y));
    }

    private static float Min(float a, float b, float c, float d) => Math.Min(Math.Min(a, b), Math.Min(c, d));
    private static float Max(float a, float b, float c, float d) => Math.Max(Math.Max(a, b), Math.Max(c, d));

    /// <summary>Draws the calls that reach into <paramref name="clip"/>, in order; the caller has
    /// limited drawing to it, or <paramref name="whole"/> says it is the whole window.</summary>
    public void Draw(Backdrop backdrop, PixelRect clip, bool whole)
    {
        for (var i = 0; i < count; i++)
        {
            ref readonly var c = ref items[i];
            if (!c.bounds.Overlaps(clip)) continue;
            switch (c.kind)
            {
                case DrawKind.Clear:
                    Raylib.ClearBackground(c.tint);
                    break;
                case DrawKind.Backdrop:
                    if (whole) backdrop.CopyWhole();
                    else backdrop.DrawPart(clip);
                    break;
                case DrawKind.Texture:
                    Raylib.DrawTexturePro(c.texture, c.source, c.dest, c.origin, c.rotation, c.tint);
                    break;
                case DrawKind.Rectangle:
                    Raylib.DrawRectangleRec(c.dest, c.tint);
                    break;
                case DrawKind.Quad:
                    Rlgl.CheckRenderBatchLimit(6);
                    Rlgl.Begin((int)DrawMode.Triangles);
                    Vertex(c.a, c.tint);
                    Vertex(c.b, c.tint);
                    Vertex(c.c, c.tint2);
                    Vertex(c.a, c.tint);
                    Vertex(c.c, c.tint2);
                    Vertex(c.d, c.tint2);
                    Rlgl.End();
                    break;
                case DrawKind.Text:
                    Raylib.DrawTextEx(c.font, c.text, c.a, c.rotation, c.width, c.tint);
                    break;
                case DrawKind.Ring:
                    Raylib.DrawRectangleRoundedLinesEx(c.dest, c.rotation, 8, c.width, c.tint);
                    break;
            }
        }
    }

    private static void Vertex(Vector2 v, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(v.X, v.Y);
    }
}
