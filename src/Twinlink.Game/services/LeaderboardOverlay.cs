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
        var (root, card) = Frame("leaderboardOverlay", assets, CardSize);
        var overlay = root.AddComponent(new LeaderboardOverlay());
        Heading(world, card, assets, overlay, leaderboardId);

        var top = ranked.Take(Rows).Select((e, i) => (rank: i + 1, e.player, e.score, mine: e.player == player)).ToList();
        var own = ranked.FindIndex(e => e.player == player);
        (int, string, long)? pinned = own >= Rows ? (own + 1, ranked[own].player, ranked[own].score) : null;
        if (top.Count == 0)
            UiKit.CardLabel(card, "empty", "No scores yet", 30, UiKit.Top, new Vector2(0, 300), new Vector2(400, 40));
        BoardRows.Build(card, top, pinned, survival, 196f);
        UiKit.Button(card, "closeLeaderboard", assets.buttonNeutral, "CLOSE", overlay.close, UiKit.Bottom, new Vector2(0, -60), new Vector2(220, 76), 30);
        world.Add(root);
        return overlay;
    }

    /// <summary>The card of either kind of board: it holds the title, the tabs and every row.</summary>
    public static readonly Vector2 CardSize = new(480, 760);

    /// <summary>The title (a daily board's is its day) and a tab per mode's board, the day's daily
    /// one last, the one shown lit; another tab opens that board in place of this one.</summary>
    internal static void Heading(World world, SceneObject card, GameAssets assets, PlatformOverlay overlay, string leaderboardId)
    {
        UiKit.CardLabel(card, "title", LeaderboardIds.dayOf(leaderboardId) ?? "LEADERBOARD", 46, UiKit.Top, new Vector2(0, 56), new Vector2(440, 56), Rgba.FromHex(0xE07A12));
        var boards = new[]
        {
            ("tabNormal", "NORMAL", LeaderboardIds.leaderboard_normal_mode),
            ("tabSurvival", "SURVIVAL", LeaderboardIds.leaderboard_survival_mode),
            ("tabDaily", "DAILY", LeaderboardIds.daily(MenuController.dailyDayOf(world))),
        };
        Tabs(card, assets, 124, boards.Select(b => (b.Item1, b.Item2, b.Item3 == leaderboardId, (Action)(() =>
        {
            if (b.Item3 == leaderboardId) return;
            overlay.close();
            LeaderBoardManager.Instance?.showBoard(b.Item3);
        }))).ToArray());
    }

    /// <summary>A row of tabs across the card at <paramref name="y"/>; the selected one is lit and its caption dark.</summary>
    internal static UIButton[] Tabs(SceneObject card, GameAssets assets, float y, (string name, string caption, bool selected, Action onTap)[] tabs)
    {
        var width = 420f / tabs.Length;
        return tabs.Select((t, i) =>
        {
            var button = UiKit.Button(card, t.name, null, t.caption, t.onTap, UiKit.Top,
                new Vector2(-210 + width * (i + 0.5f), y), new Vector2(width - 10, 54), 24);
            Light(button, assets, t.selected);
            return button;
        }).ToArray();
    }

    /// <summary>A tab's look: lit (the gold button, dark caption) when selected, plain when not.</summary>
    internal static void Light(UIButton tab, GameAssets assets, bool selected)
    {
        var image = tab.sceneObject.GetComponent<UIImage>();
        if (image != null) image.sprite = selected ? assets.buttonPlay : assets.buttonNeutral;
        if (tab.sceneObject.Find("caption")?.GetComponent<UILabel>() is { } caption)
            caption.color = selected ? Rgba.FromHex(0xFFF6C0) : Rgba.FromHex(0xDDE6F5);
        tab.sceneObject.localScale = selected ? Vector3.One : new Vector3(0.92f, 0.92f, 1);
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
            UiKit.CardLabel(row, "score", BoardRows.scoreText(value, survival), 26, UiKit.Centre, new Vector2(115, 0), new Vector2(160, 40), ink, TextAlign.Right);
            y += BoardRows.RowStep;
        }
    }
}
