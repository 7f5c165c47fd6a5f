using System.Globalization;
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Shell;
using Twinlink.Game.Shell.UI;

namespace Twinlink.Game.Services;

/// <summary>The leaderboard screen: the top scores of one board, the player's own row marked.</summary>
public sealed class LeaderboardOverlay : PlatformOverlay
{
    public const int Rows = 10;

    public static LeaderboardOverlay Show(World world, string leaderboardId, List<LeaderboardEntry> ranked, string player)
    {
        // Taps made while signing in each ask for the board; one open board answers them all.
        if (world.FindAll<LeaderboardOverlay>().FirstOrDefault(o => Alive.Is(o)) is { } open) return open;
        var assets = world.Service<GameAssets>()!;
        var survival = leaderboardId == LeaderboardIds.leaderboard_survival_mode;
        var (root, card) = Frame("leaderboardOverlay", assets, new Vector2(480, 720));
        UiKit.CardLabel(card, "title", "LEADERBOARD", 46, UiKit.Top, new Vector2(0, 56), new Vector2(440, 56), Rgba.FromHex(0xE07A12));
        UiKit.CardLabel(card, "board", survival ? "SURVIVAL" : "NORMAL", 26, UiKit.Top, new Vector2(0, 100), new Vector2(440, 32));

        var shown = ranked.Take(Rows).Select((e, i) => (rank: i + 1, e)).ToList();
        var own = ranked.FindIndex(e => e.player == player);
        if (own >= Rows) shown.Add((own + 1, ranked[own]));
        if (shown.Count == 0)
            UiKit.CardLabel(card, "empty", "No scores yet", 30, UiKit.Top, new Vector2(0, 300), new Vector2(400, 40));
        DrawRows(card, shown.Select(r => (r.rank, r.e.player, r.e.score, r.e.player == player)), survival, 150f);

        var overlay = root.AddComponent(new LeaderboardOverlay());
        UiKit.Button(card, "closeLeaderboard", assets.buttonNeutral, "CLOSE", overlay.close, UiKit.Bottom, new Vector2(0, -60), new Vector2(220, 76), 30);
        world.Add(root);
        return overlay;
    }

    /// <summary>The rows of a board from <paramref name="y"/> down, the player's own marked.</summary>
    internal static void DrawRows(SceneObject card, IEnumerable<(int rank, string name, long score, bool mine)> rows, bool survival, float y)
    {
        foreach (var (rank, name, value, mine) in rows)
        {
            var ink = mine ? Rgba.FromHex(0xD8453A) : UiKit.Ink;
            var row = UiKit.Node(mine ? "ownRow" : $"row{rank}", card, UiKit.Top, new Vector2(0, y), new Vector2(420, 42));
            if (mine) UiKit.Image(row, null, new Rgba(1f, 0.85f, 0.4f, 0.45f), blocks: false);
            UiKit.CardLabel(row, "rank", rank.ToString(CultureInfo.InvariantCulture), 26, UiKit.Centre, new Vector2(-175, 0), new Vector2(60, 40), ink, TextAlign.Right);
            UiKit.CardLabel(row, "player", name, 26, UiKit.Centre, new Vector2(-20, 0), new Vector2(220, 40), ink, TextAlign.Left);
            var score = survival ? TimeText.formatMilliseconds(value) : value.ToString(CultureInfo.InvariantCulture);
            UiKit.CardLabel(row, "score", score, 26, UiKit.Centre, new Vector2(115, 0), new Vector2(160, 40), ink, TextAlign.Right);
            y += 46;
        }
    }
}
