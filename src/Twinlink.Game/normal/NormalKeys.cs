using Twinlink.Engine;

namespace Twinlink.Game.Normal;

/// <summary>The seven keys a game on the normal rules is stored under, in the order they are deleted.</summary>
public sealed record NormalKeys(string level, string rowArray, string findCount, string time, string life, string score, string totalStar)
{
    public static readonly NormalKeys Normal = new(GameController.KEY_LV, GameController.KEY_ROW_ARRAY, GameController.KEY_FIND_COUNT,
        GameController.KEY_TIME, GameController.KEY_LIFE, GameController.KEY_SCORE, GameController.KEY_TOTAL_STAR);

    public IEnumerable<string> all => new[] { level, rowArray, findCount, time, life, score, totalStar };

    public void deleteFrom(IPreferenceStore prefs)
    {
        foreach (var key in all) prefs.DeleteKey(key);
    }
}
