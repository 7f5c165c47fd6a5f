namespace Twinlink.Game.Board;

/// <summary>The numbers that make the game's rules beyond the level table's rows. Change one and
/// recorded runs play out otherwise: raise <see cref="RulesVersion"/> with it and record the test
/// runs again (README, "Changing a rule").</summary>
public static class Rules
{
    /// <summary>Bumped by hand whenever a deliberate rule change makes recorded runs play out
    /// differently; a run recorded under other rules is refused, not misplayed.</summary>
    public const int RulesVersion = 3;

    /// <summary>Lives of a new normal game.</summary>
    public const int START_LIVES = 2;

    /// <summary>Hints of a new normal game.</summary>
    public const int START_HINTS = 5;

    /// <summary>Hints of a new survival run.</summary>
    public const int START_HINTS_SURVIVAL = 2;

    /// <summary>Seconds a time pair adds, in both modes.</summary>
    public const float TIME_PAIR_SECONDS = 15f;

    /// <summary>Seconds over which a time pair's (or a refill's) seconds flow into the clock.</summary>
    public const float TIME_FLOW_SECONDS = 1.2f;

    /// <summary>The survival pool when a run starts, in seconds.</summary>
    public const float SURVIVAL_POOL_SECONDS = 250f;

    /// <summary>Seconds every pair taken in survival adds to the pool (a time pair's fifteen take its place).</summary>
    public const float SURVIVAL_REFILL_SECONDS = 2.5f;

    /// <summary>The level of survival's first wave.</summary>
    public const int SURVIVAL_FIRST_LEVEL = 5;

    /// <summary>Rockets a rocket pair sends: one at each tile of the pair they break.</summary>
    public const int ROCKETS_PER_LAUNCH = 2;

    /// <summary>Stars a life costs in the shop.</summary>
    public const int PRICE_LIFE = 5;

    /// <summary>Stars a hint costs in the shop.</summary>
    public const int PRICE_HINT = 3;

    /// <summary>The least share of the level's time left for 5, 4, 3 and 2 stars; less lights one.</summary>
    public const float STARS_5_SHARE = 0.7f, STARS_4_SHARE = 0.5f, STARS_3_SHARE = 0.4f, STARS_2_SHARE = 0.2f;

    /// <summary>Stars earned for the share of the level's time left.</summary>
    public static int starsFor(float remainPercent) =>
        remainPercent >= STARS_5_SHARE ? 5 : remainPercent >= STARS_4_SHARE ? 4 : remainPercent >= STARS_3_SHARE ? 3 : remainPercent >= STARS_2_SHARE ? 2 : 1;
}
