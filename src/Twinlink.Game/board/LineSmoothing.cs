using System.Numerics;

namespace Twinlink.Game.Board;

/// <summary>Densifies a bent connection line so its corners read as a drawn stroke.</summary>
public static class LineSmoothing
{
    /// <summary>Stop distance of a horizontal segment.</summary>
    public const float stopX = 0.1f;

    /// <summary>Stop distance of a vertical segment.</summary>
    public const float stopY = 0.03f;

    /// <summary>Step while more than <see cref="farDistance"/> remains.</summary>
    public const float farStep = 0.2f;

    /// <summary>Step once within <see cref="farDistance"/> of the segment's end.</summary>
    public const float nearStep = 0.03f;

    public const float farDistance = 2f;

    /// <summary>The input points with points inserted along every segment, each segment's in
    /// order from its start towards its end. The input points all stay, in order.</summary>
    public static List<Vector3> smoothLineRender(IReadOnlyList<Vector3> points)
    {
        var output = new List<Vector3>(points);
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            // Points go just before the first copy of the segment's end.
            int at = output.IndexOf(b);
            if (a.X != b.X)
            {
                float c = a.X;
                float dir = a.X > b.X ? -1f : 1f;
                while (MathF.Abs(c - b.X) > stopX)
                {
                    c += dir * stepFor(MathF.Abs(c - b.X));
                    output.Insert(at++, new Vector3(c, a.Y, a.Z));
                }
            }
            else
            {
                float c = a.Y;
                float dir = a.Y > b.Y ? -1f : 1f;
                while (MathF.Abs(c - b.Y) > stopY)
                {
                    c += dir * stepFor(MathF.Abs(c - b.Y));
                    output.Insert(at++, new Vector3(a.X, c, a.Z));
                }
            }
        }
        return output;
    }

    private static float stepFor(float remaining) => remaining > farDistance ? farStep : nearStep;
}
