using Twinlink.Engine;
using Twinlink.Game.Kit;
using Twinlink.Game.View;

namespace Twinlink.Game.Play;

/// <summary>The play of one world: which mode is chosen, which controller is live and whether play
/// is running. The tiles, the cursor, the leaderboards and the buttons ask it; the menu records its
/// choice here and the controllers say when they start and go.</summary>
public sealed class PlaySession : ITilePlay
{
    private PlayController? live;

    private PlaySession() { }

    /// <summary>The world's session, made on first use.</summary>
    public static PlaySession Of(World world)
    {
        if (world.Service<PlaySession>() is { } s) return s;
        s = new PlaySession();
        world.SetService(s);
        world.SetService<IPlayState>(s);
        world.SetService<ITilePlay>(s);
        return s;
    }

    /// <summary>The mode chosen in the menu, or the one a play screen opened directly plays.</summary>
    public MODE_GAME mode { get; set; } = MODE_GAME.MODE_NORMAL;

    /// <summary>The controller of the mode in play; none on the menu.</summary>
    public PlayController? controller => live;

    /// <summary>True when the controller in play is alive and in its playing state.</summary>
    public bool isPlayingGame => live is { } c && Alive.Is(c) && c.curentStateGame == PlayController.STATE_GAME.GAME_PLAYING;

    /// <summary>The menu's controller of this world, which going home destroys; none on a play screen opened without one.</summary>
    public Behaviour? menu { get; set; }

    /// <summary>The app's own parts of a play screen: a stand-in for the menu before the screen is
    /// built (a screen opened directly), and the demo's players once it is.</summary>
    public Action<MODE_GAME>? beforePlayScreen { get; set; }

    public Action? afterPlayScreen { get; set; }

    /// <summary>Where the day of the daily challenge comes from: the app's menu knows it.</summary>
    public Func<string>? dailyDayOf { get; set; }

    public string dailyDay => dailyDayOf?.Invoke() ?? "";

    public float scaleItemSize => live?.scaleItemSize ?? 1f;

    public void clickItem(ItemG tile) { live?.clickItem(tile); }

    /// <summary>A controller became its mode's instance.</summary>
    public void begin(PlayController c) { live = c; }

    /// <summary>A controller gave up its instance.</summary>
    public void end(PlayController c)
    {
        if (ReferenceEquals(live, c)) live = null;
    }
}
