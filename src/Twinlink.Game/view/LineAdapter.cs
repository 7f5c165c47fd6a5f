/*
 * Forwards reads and writes of a connection line's points straight to one LineRenderer and keeps
 * no copy, so code that knows only IConnectionLine changes the drawn line directly.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;

namespace Twinlink.Game.View;

/// <summary>Lets the path finder write into the screen's polyline.</summary>
public sealed class LineAdapter : IConnectionLine
{
    private readonly LineRenderer line;

    public LineAdapter(LineRenderer line) { this.line = line; }

    public int positionCount
    {
        get => line.positionCount;
        set => line.positionCount = value;
    }

    public Vector3 GetPosition(int index) => line.GetPosition(index);

    public void SetPosition(int index, Vector3 point) { line.SetPosition(index, point); }
}
