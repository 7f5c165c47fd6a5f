namespace Twinlink.Game.Services;

/// <summary>The rewarded-video placement the game uses.</summary>
public static class AdConfig
{
    public const string rewardedAdUnitId = "twinlink.rewarded.life";
}

/// <summary>Opens the leaderboard of the mode in play (signing in first when needed).</summary>
public interface ILeaderboardOpener
{
    void tapHS();
}
