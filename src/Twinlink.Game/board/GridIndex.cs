namespace Twinlink.Game.Board;

/// <summary>A cell of the board matrix: x the row (1 is the bottom tile row), y the column.</summary>
public readonly record struct GridIndex(int x, int y)
{
    public override string ToString() => $"({x}, {y})";
}
