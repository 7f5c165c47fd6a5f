using System.Globalization;
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Shell;
using Twinlink.Game.Shell.UI;

namespace Twinlink.Game.Services.Online;

/// <summary>The leaderboard screen of a server board: the top 10 and the player's own rank, all
/// time or this week. It opens at once with the boards last fetched and fills in as the answers
/// come; when the server cannot be reached it says the boards shown are from the last fetch.</summary>
public sealed class OnlineLeaderboardOverlay : PlatformOverlay
{
    private readonly Dictionary<string, BoardView?> views = new();
    private readonly Dictionary<string, bool> offline = new();
    private SceneObject card = null!;
    private string board = "normal";
    private string tab = "all";
    private string player = "";
    private SceneObject? shown;

    /// <summary>The screen of a board with its two period tabs (all time and this week, or a daily
    /// board's day and the day before), each with the view last fetched.</summary>
    public static OnlineLeaderboardOverlay Show(World world, string leaderboardId, string player, (string period, string label, BoardView? cached)[] periods)
    {
        var assets = world.Service<GameAssets>()!;
        var (root, card) = Frame("leaderboardOverlay", assets, new Vector2(480, 760));
        var overlay = root.AddComponent(new OnlineLeaderboardOverlay());
        overlay.card = card;
        overlay.board = ServerClient.BoardOf(leaderboardId);
        overlay.player = player;
        overlay.tab = periods[0].period;
        foreach (var (period, _, cached) in periods) overlay.views[period] = cached;
        UiKit.CardLabel(card, "title", "LEADERBOARD", 46, UiKit.Top, new Vector2(0, 56), new Vector2(440, 56), Rgba.FromHex(0xE07A12));
        UiKit.CardLabel(card, "board", BoardTabs.Title(leaderboardId), 26, UiKit.Top, new Vector2(0, 100), new Vector2(440, 32));
        string[] names = { "tabAll", "tabWeek" };
        for (var i = 0; i < 2; i++)
        {
            var period = periods[i].period;
            UiKit.Button(card, names[i], assets.buttonNeutral, periods[i].label, () => overlay.Select(period), UiKit.Top, new Vector2(-105 + 210 * i, 150), new Vector2(200, 56), 24);
        }
        BoardTabs.Add(world, overlay, card, assets, leaderboardId);
        UiKit.Button(card, "closeLeaderboard", assets.buttonNeutral, "CLOSE", overlay.close, UiKit.Bottom, new Vector2(0, -60), new Vector2(220, 76), 30);
        world.Add(root);
        overlay.Redraw();
        return overlay;
    }

    /// <summary>The tab being shown: "all" or "week", or a daily board's day.</summary>
    public string currentTab => tab;

    /// <summary>The line above the rows: offline, connecting, or nothing.</summary>
    public string statusText { get; private set; } = "";

    public void Select(string period)
    {
        tab = period;
        Redraw();
    }

    /// <summary>An answer from the server: the fresh board, or null when it could not be fetched.</summary>
    public void Fetched(string period, BoardView? view)
    {
        if (!Alive.Is(this)) return;
        offline[period] = view == null;
        if (view != null) views[period] = view;
        if (period == tab) Redraw();
    }

    private void Redraw()
    {
        if (shown != null) world.DestroyNow(shown);
        var node = UiKit.Node("boardRows", null, UiKit.Top, Vector2.Zero, new Vector2(480, 760));
        views.TryGetValue(tab, out var view);
        var isOffline = offline.TryGetValue(tab, out var o) && o;
        statusText = isOffline
            ? view == null ? "OFFLINE: no boards fetched yet" : $"OFFLINE: boards of {view.fetchedAt.ToLocalTime():HH:mm}"
            : !offline.ContainsKey(tab) && view == null ? "Connecting..." : "";
        UiKit.CardLabel(node, "status", statusText, 22, UiKit.Top, new Vector2(0, 204), new Vector2(440, 30), Rgba.FromHex(0xD8453A));
        if (view != null)
        {
            var rows = view.rows.Take(LeaderboardOverlay.Rows).Select(r => (r.rank, r.name, r.score, r.mine)).ToList();
            if (view.ownRank is { } rank && view.ownScore is { } best && rank > LeaderboardOverlay.Rows)
                rows.Add((rank, player, best, true));
            if (rows.Count == 0)
                UiKit.CardLabel(node, "empty", "No scores yet", 30, UiKit.Top, new Vector2(0, 320), new Vector2(400, 40));
            LeaderboardOverlay.DrawRows(node, rows, board == "survival", 244f);
            var own = view.ownRank is { } r2 ? $"Your rank: {r2.ToString(CultureInfo.InvariantCulture)}" : "You have no score here yet";
            UiKit.CardLabel(node, "ownRank", own, 24, UiKit.Bottom, new Vector2(0, -120), new Vector2(440, 32));
        }
        shown = world.Add(node, card);
    }
}
