namespace Twinlink.Game.Board;

/// <summary>What the board needs of a tile standing on a cell; the tile view implements it.</summary>
public interface ITileView
{
    int itemType { get; set; }
    int locationIndexX { get; set; }
    int locationIndexY { get; set; }
    void setSuggested(bool isSug);
    void disSellected();
}
