using Twinlink.Engine;

namespace Twinlink.Game.Services;

/// <summary>The games service a desktop player has: sign-in with the local player profile, and
/// leaderboards kept on this machine, best score per player. Offline, every sign-in fails.</summary>
public sealed class LocalGamesService : IGamesService, IBoardRanks
{
    private readonly World world;
    private readonly ILeaderboardStore store;
    private readonly bool offline;

    public LocalGamesService(World world, ILeaderboardStore store, string player, bool offline)
    {
        this.world = world;
        this.store = store;
        this.player = player;
        this.offline = offline;
    }

    /// <summary>The name the boards show for this player.</summary>
    public string player { get; }

    public bool isSignedIn { get; private set; }

    /// <summary>Called to show a board's screen; the leaderboard overlay plugs in here.</summary>
    public Action<string, List<LeaderboardEntry>, string>? showScreen { get; set; }

    public void SignIn(Action<bool> done)
    {
        // A moment passes, as with any service, and the answer comes on the frame loop.
        Dispatcher.PostIn(world, () =>
        {
            isSignedIn = !offline;
            done(isSignedIn);
        }, 0.2);
    }

    public void ReportScore(long value, string leaderboardId, Action<bool> done)
    {
        if (!isSignedIn)
        {
            Dispatcher.PostIn(world, () => done(false));
            return;
        }
        var entries = store.Load(leaderboardId);
        var mine = entries.FindIndex(e => e.player == player);
        var saved = true;
        // Each player keeps a best score; a lower one changes nothing.
        if (mine < 0 || value > entries[mine].score)
        {
            if (mine < 0) entries.Add(new LeaderboardEntry(player, value));
            else entries[mine] = new LeaderboardEntry(player, value);
            saved = store.Save(leaderboardId, entries);
        }
        Dispatcher.PostIn(world, () => done(saved));
    }

    public void ShowLeaderboard(string leaderboardId)
    {
        if (!isSignedIn) return;
        showScreen?.Invoke(leaderboardId, ranked(leaderboardId), player);
    }

    /// <summary>The player's place on a board of this machine, or none when they have no score there.</summary>
    public int? rankOf(string leaderboardId)
    {
        var at = ranked(leaderboardId).FindIndex(e => e.player == player);
        return at < 0 ? null : at + 1;
    }

    private List<LeaderboardEntry> ranked(string leaderboardId) =>
        store.Load(leaderboardId).OrderByDescending(e => e.score).ThenBy(e => e.player, StringComparer.Ordinal).ToList();
}
