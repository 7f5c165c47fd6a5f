using Twinlink.Engine;
using Twinlink.Game.Shell;

namespace Twinlink.Game.Services;

/// <summary>Signs the player in when the app starts and opens the leaderboard of the mode being
/// played, signing in first when needed.</summary>
public sealed class LeaderBoardManager : Behaviour
{
    public delegate void showLB();

    public static LeaderBoardManager? Instance;

    /// <summary>What runs after a successful sign-in from a leaderboard tap.</summary>
    public showLB? showlb;

    private IGamesService games => world.Service<IGamesService>() ?? offline;
    private static readonly IGamesService offline = new OfflineGamesService();

    protected override void OnCreate() { Singleton.Claim(ref Instance, this); }

    protected override void OnDestroy() { Singleton.Release(ref Instance, this); }

    protected override void OnFirstRun()
    {
        world.log.Log("games service: debug logging on");
        world.log.Log("games service: active as the social platform");
        showlb = showlbAfterLogin;
        loginHS(null);
    }

    public void loginHS(showLB? lb)
    {
        var log = world.log;
        games.SignIn(ok =>
        {
            log.Log(ok ? "games service: signed in" : "games service: sign-in failed");
            if (ok) lb?.Invoke();
        });
    }

    /// <summary>The board of the mode chosen when this runs (the sign-in may have taken a while).</summary>
    public void showlbAfterLogin()
    {
        games.ShowLeaderboard((MenuController.Instance?.curentGameMode ?? MODE_GAME.MODE_NORMAL) switch
        {
            MODE_GAME.MODE_SURVIVAL => LeaderboardIds.leaderboard_survival_mode,
            MODE_GAME.MODE_DAILY => LeaderboardIds.daily(MenuController.dailyDayOf(world)),
            _ => LeaderboardIds.leaderboard_normal_mode,
        });
    }

    /// <summary>Opens one board whatever the mode: the menu's and the boards' own tabs.</summary>
    public void showBoard(string leaderboardId)
    {
        if (games.isSignedIn) games.ShowLeaderboard(leaderboardId);
        else loginHS(() => games.ShowLeaderboard(leaderboardId));
    }

    public void tapHS()
    {
        if (games.isSignedIn) showlbAfterLogin();
        else loginHS(showlb);
    }
}
