namespace Twinlink.Game.Services;

/// <summary>The rewarded-video placement the game uses.</summary>
public static class AdConfig
{
    public const string rewardedAdUnitId = "twinlink.rewarded.life";
}
