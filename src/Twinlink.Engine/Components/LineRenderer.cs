using System.Numerics;

namespace Twinlink.Engine;

/// <summary>A polyline in world space: an ordered list of points with a start and an end colour.</summary>
public sealed class LineRenderer : Component
{
    private List<Vector3> points = new();

    private Rgba startColorField = Rgba.White;
    public Rgba startColor { get => startColorField; set => Drawn(ref startColorField, value); }

    private Rgba endColorField = Rgba.White;
    public Rgba endColor { get => endColorField; set => Drawn(ref endColorField, value); }

    private float widthField = 0.1f;
    /// <summary>Width in world units.</summary>
    public float width { get => widthField; set => Drawn(ref widthField, value); }

    /// <summary>Setting a larger count adds points at the origin; a smaller one drops the tail.</summary>
    public int positionCount
    {
        get => points.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value == points.Count) return;
            if (value < points.Count) points.RemoveRange(value, points.Count - value);
            while (points.Count < value) points.Add(Vector3.Zero);
            PictureChanged();
        }
    }

    public Vector3 GetPosition(int index) => points[index];

    public void SetPosition(int index, Vector3 point)
    {
        if (points[index] == point) return;
        points[index] = point;
        PictureChanged();
    }

    public void SetPositions(IReadOnlyList<Vector3> newPoints)
    {
        points.Clear();
        points.AddRange(newPoints);
        PictureChanged();
    }

    public IReadOnlyList<Vector3> positions => points;

    protected override void OnCloned() { points = new List<Vector3>(points); }
}
