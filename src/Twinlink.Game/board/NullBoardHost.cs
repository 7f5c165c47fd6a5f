namespace Twinlink.Game.Board;

/// <summary>A board with no screen: no views, widgets or sounds, always in play. For tools that
/// only reason about a board (benchmarks, a saved board read back).</summary>
public sealed class NullBoardHost : IBoardHost
{
    public static readonly NullBoardHost Instance = new();

    public bool isGamePlaying() => true;
    public void clearSelection() { }
    public void destroyAllTileViews() { }
    public void startInitItemToMap() { }
    public void updateSlider() { }
    public void setLabel(BoardLabel label, string text) { }
    public void playClickSound() { }
    public void playWrong() { }
}
