namespace Twinlink.Game.Board;

/// <summary>Labels the board writes when a level is loaded or a hint is used.</summary>
public enum BoardLabel
{
    /// <summary>Top-bar level label, "LV: n".</summary>
    txtLevel,

    /// <summary>Level banner, "LEVEL: n".</summary>
    txtLevelWel,

    /// <summary>Game-over panel's level label, the bare number.</summary>
    txtLVGAmeOVer,

    /// <summary>Hints left, the bare number.</summary>
    txtFindCount,
}

/// <summary>The screen side of the board: views, sounds and widgets. The play controllers
/// implement it, so the board logic itself runs without any screen.</summary>
public interface IBoardHost
{
    /// <summary>True while the controller running the game is in its playing state.</summary>
    bool isGamePlaying();

    /// <summary>Drops the player's selection (first and second tile become none).</summary>
    void clearSelection();

    /// <summary>Destroys every tile view that exists.</summary>
    void destroyAllTileViews();

    /// <summary>Starts the deal-in routine for the board matrix as it stands.</summary>
    void startInitItemToMap();

    /// <summary>Refreshes the timer bar.</summary>
    void updateSlider();

    void setLabel(BoardLabel label, string text);

    void playClickSound();

    void playWrong();
}
