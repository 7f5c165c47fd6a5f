using Twinlink.Engine;

namespace Twinlink.Game.Kit;

/// <summary>What the kit's widgets and the services ask of the play in a world: the mode chosen and
/// whether a game is in play. The play session answers.</summary>
public interface IPlayState
{
    MODE_GAME mode { get; }

    bool isPlayingGame { get; }

    /// <summary>The day the daily challenge plays in this world.</summary>
    string dailyDay { get; }
}

public static class PlayState
{
    /// <summary>The mode chosen in a world; the normal mode before anything chose one.</summary>
    public static MODE_GAME ModeOf(World world) => world.Service<IPlayState>()?.mode ?? MODE_GAME.MODE_NORMAL;

    /// <summary>The day the daily challenge plays in a world: the menu's, else --date, else today.</summary>
    public static string DailyDayOf(World world) => world.Service<IPlayState>()?.dailyDay ?? "";
}
