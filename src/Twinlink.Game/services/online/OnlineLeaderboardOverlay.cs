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

    public static OnlineLeaderboardOverlay Show(World world, string board, string player, BoardView? cachedAll, BoardView? cachedWeek)
    {
        var assets = world.Service<GameAssets>()!;
        var (root, card) = Frame("leaderboardOverlay", assets, new Vector2(480, 760));
        var overlay = root.AddComponent(new OnlineLeaderboardOverlay());
        overlay.card = card;
        overlay.board = board;
        overlay.player = player;
        overlay.views["all"] = cachedAll;
        overlay.views["week"] = cachedWeek;
        UiKit.CardLabel(card, "title", "LEADERBOARD", 46, UiKit.Top, new Vector2(0, 56), new Vector2(440, 56), Rgba.FromHex(0xE07A12));
        UiKit.CardLabel(card, "board", board == "survival" ? "SURVIVAL" : "NORMAL", 26, UiKit.Top, new Vector2(0, 100), new Vector2(440, 32));
        UiKit.Button(card, "tabAll", assets.buttonNeutral, "ALL TIME", () => overlay.Select("all"), UiKit.Top, new Vector2(-105, 150), new Vector2(200, 56), 24);
        UiKit.Button(card, "tabWeek", assets.buttonNeutral, "THIS WEEK", () => overlay.Select("week"), UiKit.Top, new Vector2(105, 150), new Vector2(200, 56), 24);
        UiKit.Button(card, "closeLeaderboard", assets.buttonNeutral, "CLOSE", overlay.close, UiKit.Bottom, new Vector2(0, -60), new Vector2(220, 76), 30);
        world.Add(root);
        overlay.Redraw();
        return overlay;
    }

    /// <summary>The tab being shown: "all" or "week".</summary>
    public string currentTab => tab;

    /// <summary>The player's runs the server has taken but not yet verified.</summary>
    public int beingChecked { get; set; }

    /// <summary>The line above the rows: offline, connecting, runs being checked, or nothing.</summary>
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
            : !offline.ContainsKey(tab) && view == null ? "Connecting..."
            : beingChecked > 0 ? $"{beingChecked} {(beingChecked == 1 ? "run" : "runs")} being checked" : "";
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
