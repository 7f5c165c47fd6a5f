using Twinlink.Engine;
using Twinlink.Game.Shell;

namespace Twinlink.Game.Teach;

/// <summary>What the game teaches once, the first time a player meets it, beyond the pair rule.</summary>
[Flags]
public enum Mechanic
{
    None = 0,
    Sliding = 1,
    BonusHint = 2,
    BonusTime = 4,
    Rockets = 8,
    StarsAndShop = 16,
    SurvivalPool = 32,
}

/// <summary>The words and picture of each mechanic's card, and which cards a player has seen.</summary>
public static class Mechanics
{
    /// <summary>The mechanics already shown, one bit each (<see cref="Mechanic"/>); missing: none.</summary>
    public static readonly string KEY_TAUGHT = "teachmech";

    public const Mechanic All = Mechanic.Sliding | Mechanic.BonusHint | Mechanic.BonusTime | Mechanic.Rockets | Mechanic.StarsAndShop | Mechanic.SurvivalPool;

    public readonly record struct Card(Mechanic mechanic, string title, string line1, string line2, Func<GameAssets, Sprite?> picture);

    /// <summary>In the order HOW TO PLAY lists them.</summary>
    public static readonly Card[] Cards =
    {
        new(Mechanic.Sliding, "SLIDING BOARDS", "On some levels the tiles slide", "to one side to close each gap.", a => a.spriteItem.FirstOrDefault()),
        new(Mechanic.BonusHint, "BONUS HINT TILE", "Join two bulb tiles", "for one more hint.", a => a.SpriteFind),
        new(Mechanic.BonusTime, "BONUS TIME TILE", "Join two clock tiles", "for more time on the clock.", a => a.SpriteTime),
        new(Mechanic.Rockets, "ROCKETS", "Join two rocket tiles: they fly", "off and break another pair.", a => a.SpriteRocket),
        new(Mechanic.StarsAndShop, "STARS AND THE SHOP", "The faster you clear, the more stars.", "Stars buy lives and hints in the shop.", a => a.starOn),
        new(Mechanic.SurvivalPool, "THE SURVIVAL POOL", "One pool of time for every board;", "each pair you take adds 2.5 seconds.", a => a.SpriteTime),
    };

    public static Card Of(Mechanic m) => Cards.First(c => c.mechanic == m);

    public static Mechanic taught(IPreferenceStore prefs) => (Mechanic)prefs.GetInt(KEY_TAUGHT, 0) & All;

    public static void markTaught(IPreferenceStore prefs, Mechanic m)
    {
        prefs.SetInt(KEY_TAUGHT, (int)(taught(prefs) | m));
        prefs.Save();
    }
}
