namespace Twinlink.Engine;

/// <summary>Stored numbers read with the range the game can use. A value outside it (a hand-edited
/// or damaged file: NaN, infinity, a huge or negative count) counts as missing: the default is
/// used and one line is logged.</summary>
public static class RangeChecked
{
    public static int GetInt(this IPreferenceStore prefs, string key, int defaultValue, int min, int max, ILog log)
    {
        if (!prefs.HasKey(key)) return defaultValue;
        var v = prefs.GetInt(key, defaultValue);
        if (v >= min && v <= max) return v;
        log.Log($"stored {key} = {v} is outside {min}..{max}; using {defaultValue}");
        return defaultValue;
    }

    public static float GetFloat(this IPreferenceStore prefs, string key, float defaultValue, float min, float max, ILog log)
    {
        if (!prefs.HasKey(key)) return defaultValue;
        var v = prefs.GetFloat(key, defaultValue);
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        log.Log($"stored {key} = {v.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside {min}..{max}; using {defaultValue}");
        return defaultValue;
    }
}
