/*
 * Turns the lines of active objects into calls on the frame's draw list. Points are first
 * projected to window pixels with their running length, then each segment becomes a two-coloured
 * quad, and discs go over the points. The two scratch arrays are overwritten by every line, so
 * their contents hold only within one line's drawing.
 */
using System.Numerics;
using Raylib_cs;
using Twinlink.Engine;

namespace Twinlink.Desktop.Rendering;

/// <summary>Polylines as thick strips, coloured from the start colour to the end colour along their
/// length, with round joins so a line made of many short segments looks smooth.</summary>
public sealed class LinePass
{
    private readonly TextureCache textures;
    private Vector2[] screen = new Vector2[64];
    private float[] along = new float[64];

    public LinePass(TextureCache textures) { this.textures = textures; }

    public void Draw(World world, DrawList list)
    {
        foreach (var o in world.allObjects)
        {
            if (o.isDestroyed || !o.activeInHierarchy) continue;
            var line = o.GetComponent<LineRenderer>();
            if (line == null || !line.enabled || line.positionCount < 2) continue;
            DrawLine(world.camera, line, list);
        }
    }

    private void DrawLine(Camera camera, LineRenderer line, DrawList list)
    {
        var points = line.positions;
        var n = points.Count;
        // Both arrays are replaced together, so checking one covers both; entries from n on may be
        // an earlier line's.
        if (screen.Length < n)
        {
            screen = new Vector2[n * 2];
            along = new float[n * 2];
        }
        var total = 0f;
        for (var i = 0; i < n; i++)
        {
            screen[i] = camera.WorldToScreen(new Vector2(points[i].X, points[i].Y));
            if (i > 0) total += Vector2.Distance(screen[i - 1], screen[i]);
            along[i] = total;
        }
        var width = Math.Max(1f, line.width * camera.pixelsPerUnit);
        var half = width / 2f;
        // Points at 0, 30 and 100 pixels along blend by 0, 0.3 and 1; when all points coincide,
        // total is 0 and the division is skipped.
        Rgba ColourAt(int i) => total <= 0 ? line.startColor : line.startColor.Lerp(line.endColor, along[i] / total);

        for (var i = 0; i + 1 < n; i++)
        {
            var a = screen[i];
            var b = screen[i + 1];
            var d = b - a;
            var len = d.Length();
            // Dividing by a length near zero gives no usable direction; the discs still cover
            // these points.
            if (len < 1e-3f) continue;
            // The segment turned a quarter and scaled: d (10, 0) with width 4 gives (0, 2).
            var side = new Vector2(-d.Y, d.X) / len * half;
            var ca = ColourAt(i).ToRaylib();
            var cb = ColourAt(i + 1).ToRaylib();
            list.Quad(a + side, a - side, b - side, b + side, ca, cb);
        }
        // Joins (and the two ends) are discs of the line's width.
        var disc = textures.disc;
        var src = new Rectangle(0, 0, disc.Width, disc.Height);
        for (var i = 0; i < n; i++)
        {
            var c = screen[i];
            list.Texture(disc, src, new Rectangle(c.X - half, c.Y - half, width, width), Vector2.Zero, 0f, ColourAt(i).ToRaylib());
        }
    }
}
