using System.Numerics;

namespace Twinlink.Game.Board;

/// <summary>The polyline the path finder writes a found path into.</summary>
public interface IConnectionLine
{
    int positionCount { get; set; }
    Vector3 GetPosition(int index);
    void SetPosition(int index, Vector3 point);
}
