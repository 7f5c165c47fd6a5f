namespace Twinlink.Game.Services;

/// <summary>The games service: sign-in, score reports and the leaderboard screen.</summary>
public interface IGamesService
{
    bool isSignedIn { get; }

    /// <summary>Starts a sign-in; the callback hears whether it worked, on the frame loop.</summary>
    void SignIn(Action<bool> done);

    /// <summary>Reports a score to a leaderboard; the callback hears whether it was taken.</summary>
    void ReportScore(long value, string leaderboardId, Action<bool> done);

    void ShowLeaderboard(string leaderboardId);
}

/// <summary>A games service that can say, without asking anyone, where the player stands on a board.</summary>
public interface IBoardRanks
{
    /// <summary>The player's rank as last known, or none.</summary>
    int? rankOf(string leaderboardId);
}

/// <summary>No service at all: the player is never signed in, so nothing is reported.</summary>
public sealed class OfflineGamesService : IGamesService
{
    public bool isSignedIn => false;
    public void SignIn(Action<bool> done) { done(false); }
    public void ReportScore(long value, string leaderboardId, Action<bool> done) { done(false); }
    public void ShowLeaderboard(string leaderboardId) { }
}

/// <summary>The identifiers of the leaderboards: one per mode, the daily one per day.</summary>
public static class LeaderboardIds
{
    public const string leaderboard_normal_mode = "twinlink.normal";
    public const string leaderboard_survival_mode = "twinlink.survival";

    /// <summary>The daily challenge keeps one board per day ("YYYY-MM-DD").</summary>
    public const string dailyPrefix = "twinlink.daily.";

    public static string daily(string day) => dailyPrefix + day;

    /// <summary>The day of a daily board's identifier, or none for another board.</summary>
    public static string? dayOf(string leaderboardId) =>
        leaderboardId.StartsWith(dailyPrefix, StringComparison.Ordinal) ? leaderboardId[dailyPrefix.Length..] : null;
}

/// <summary>One rewarded-video handle: load, ask, show; the reward and the close come back as events on the frame loop.</summary>
public interface IRewardedVideo
{
    event Action? onUserEarnedReward;
    event Action? onAdClosed;
    bool IsLoaded();
    void Load();
    void Show();
}

/// <summary>The ads side: makes handles for a placement.</summary>
public interface IRewardedVideoService
{
    void Initialize();
    IRewardedVideo Create(string adUnitId);
}

/// <summary>No ads at all: a video never loads, so the offer shows nothing.</summary>
public sealed class NoRewardedVideoService : IRewardedVideoService
{
    public void Initialize() { }
    public IRewardedVideo Create(string adUnitId) => new NeverLoaded();

    private sealed class NeverLoaded : IRewardedVideo
    {
        public event Action? onUserEarnedReward { add { } remove { } }
        public event Action? onAdClosed { add { } remove { } }
        public bool IsLoaded() => false;
        public void Load() { }
        public void Show() { }
    }
}
