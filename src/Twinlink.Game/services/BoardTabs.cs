using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Shell;
using Twinlink.Game.Shell.UI;

namespace Twinlink.Game.Services;

/// <summary>The board tabs above a leaderboard card: NORMAL, SURVIVAL and the day's DAILY. A tab
/// closes the board shown and asks the games service for its own.</summary>
public static class BoardTabs
{
    public static void Add(World world, PlatformOverlay overlay, SceneObject card, GameAssets assets, string shownId)
    {
        var tabs = new (string name, string label, string id)[]
        {
            ("tabNormal", "NORMAL", LeaderboardIds.leaderboard_normal_mode),
            ("tabSurvival", "SURVIVAL", LeaderboardIds.leaderboard_survival_mode),
            ("tabDaily", "DAILY", LeaderboardIds.daily(MenuController.dailyDayOf(world))),
        };
        for (var i = 0; i < tabs.Length; i++)
        {
            var (name, label, id) = tabs[i];
            var shown = id == shownId;
            var button = UiKit.Button(card, name, shown ? assets.buttonPlay : assets.buttonNeutral, label, () =>
            {
                if (shown) return;
                overlay.close();
                world.Service<IGamesService>()?.ShowLeaderboard(id);
            }, UiKit.Top, new Vector2(-155 + 155 * i, -34), new Vector2(148, 52), 22);
            // The board shown is no place to go.
            button.takesFocus = !shown;
        }
    }

    /// <summary>What the card says the board is: "NORMAL", "SURVIVAL" or "DAILY 2026-12-20".</summary>
    public static string Title(string leaderboardId) =>
        LeaderboardIds.dayOf(leaderboardId) is { } day ? "DAILY " + day
        : leaderboardId == LeaderboardIds.leaderboard_survival_mode ? "SURVIVAL" : "NORMAL";
}
