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
    private GameAssets assets = null!;
    private UIButton[] tabs = Array.Empty<UIButton>();
    private string[] periods = Array.Empty<string>();

    /// <summary>The screen of a board with its two period tabs (all time and this week, or a daily
    /// board's day and the server's yesterday), each with the view last fetched.</summary>
    public static OnlineLeaderboardOverlay Show(World world, string leaderboardId, string player, (string period, string label, BoardView? cached)[] periods)
    {
        var assets = world.Service<GameAssets>()!;
        var (root, card) = Frame("leaderboardOverlay", assets, LeaderboardOverlay.CardSize);
        var overlay = root.AddComponent(new OnlineLeaderboardOverlay());
        overlay.assets = assets;
        overlay.card = card;
        overlay.board = ServerClient.BoardOf(leaderboardId);
        overlay.player = player;
        overlay.periods = periods.Select(p => p.period).ToArray();
        overlay.tab = overlay.periods[0];
        foreach (var (period, _, cached) in periods) overlay.views[period] = cached;
        LeaderboardOverlay.Heading(world, card, assets, overlay, leaderboardId);
        string[] names = { "tabAll", "tabWeek" };
        overlay.tabs = LeaderboardOverlay.Tabs(card, assets, 184, periods.Select((p, i) =>
            (names[i], p.label, i == 0, (Action)(() => overlay.Select(p.period)))).ToArray());
        UiKit.Button(card, "closeLeaderboard", assets.buttonNeutral, "CLOSE", overlay.close, UiKit.Bottom, new Vector2(0, -60), new Vector2(220, 76), 30);
        world.Add(root);
        overlay.Redraw();
        return overlay;
    }

    /// <summary>The tab being shown: "all" or "week", or a daily board's day or "yesterday".</summary>
    public string currentTab => tab;

    /// <summary>The player's runs the server has taken but not yet verified.</summary>
    public int beingChecked { get; set; }

    /// <summary>The line above the rows: offline, connecting, runs being checked, or nothing.</summary>
    public string statusText { get; private set; } = "";

    public void Select(string period)
    {
        tab = period;
        for (var i = 0; i < tabs.Length; i++) LeaderboardOverlay.Light(tabs[i], assets, periods[i] == tab);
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
        var node = UiKit.Fill("boardRows", null);
        views.TryGetValue(tab, out var view);
        var isOffline = offline.TryGetValue(tab, out var o) && o;
        statusText = isOffline
            ? view == null ? "OFFLINE: no boards fetched yet" : $"OFFLINE: boards of {view.fetchedAt.ToLocalTime():HH:mm}"
            : !offline.ContainsKey(tab) && view == null ? "Connecting..."
            : beingChecked > 0 ? $"{beingChecked} {(beingChecked == 1 ? "run" : "runs")} being checked" : "";
        UiKit.CardLabel(node, "status", statusText, 22, UiKit.Top, new Vector2(0, 232), new Vector2(440, 30), Rgba.FromHex(0xD8453A));
        if (view != null)
        {
            var rows = view.rows.Take(LeaderboardOverlay.Rows).Select(r => (r.rank, r.name, r.score, r.mine)).ToList();
            (int, string, long)? pinned = view.ownRank is { } rank && view.ownScore is { } best && rank > LeaderboardOverlay.Rows ? (rank, player, best) : null;
            if (rows.Count == 0)
                UiKit.CardLabel(node, "empty", "No scores yet", 30, UiKit.Top, new Vector2(0, 340), new Vector2(400, 40));
            BoardRows.Build(node, rows, pinned, board == "survival", 272f);
            var own = view.ownRank is { } r2 ? $"Your rank: {r2.ToString(CultureInfo.InvariantCulture)}" : "You have no score here yet";
            UiKit.CardLabel(node, "ownRank", own, 24, UiKit.Bottom, new Vector2(0, -118), new Vector2(440, 32));
        }
        shown = world.Add(node, card);
    }
}
