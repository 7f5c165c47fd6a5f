using Twinlink.Engine;

namespace Twinlink.Game.Shell;

/// <summary>The settings that help a player see the game: high contrast (stronger outlines,
/// selection and hint) and reduced motion (no shake, no particles, shorter banners). They change
/// only what is drawn; the rules and their timings never read them.</summary>
public sealed class PlayerAids
{
    // Stored as 0 for on and 1 for off like every stored on/off setting; a missing key is off, the usual look.
    public static readonly string KEY_SETTING_CONTRAST = "contrastp";
    public static readonly string KEY_SETTING_MOTION = "motionp";

    /// <summary>Present once the two keys hold 0 for on. Earlier builds stored 1 for on and wrote no
    /// marker, so their values are turned over once, when the store is first read without it.</summary>
    public static readonly string KEY_SETTING_AIDS_ZERO_ON = "aidszeroonp";

    private const int On = 0;
    private const int Off = 1;

    public bool highContrast;
    public bool reducedMotion;

    public static PlayerAids Load(IPreferenceStore prefs, ILog log)
    {
        takeOverEarlierValues(prefs, log);
        return new()
        {
            highContrast = prefs.GetInt(KEY_SETTING_CONTRAST, Off) == On,
            reducedMotion = prefs.GetInt(KEY_SETTING_MOTION, Off) == On,
        };
    }

    /// <summary>Stores both settings; the caller flushes the store.</summary>
    public void Save(IPreferenceStore prefs)
    {
        prefs.SetInt(KEY_SETTING_CONTRAST, highContrast ? On : Off);
        prefs.SetInt(KEY_SETTING_MOTION, reducedMotion ? On : Off);
        prefs.SetInt(KEY_SETTING_AIDS_ZERO_ON, 1);
    }

    /// <summary>Values stored without the marker meant on for anything but 0: they are rewritten
    /// in today's form with the marker, so no player's setting flips. It reaches the disk with the
    /// next save; until then a start simply does the same again.</summary>
    private static void takeOverEarlierValues(IPreferenceStore prefs, ILog log)
    {
        if (prefs.HasKey(KEY_SETTING_AIDS_ZERO_ON)) return;
        var keys = new[] { KEY_SETTING_CONTRAST, KEY_SETTING_MOTION }.Where(prefs.HasKey).ToList();
        if (keys.Count == 0) return;
        foreach (var key in keys) prefs.SetInt(key, prefs.GetInt(key, 0) != 0 ? On : Off);
        prefs.SetInt(KEY_SETTING_AIDS_ZERO_ON, 1);
        log.Log($"settings: {string.Join(" and ", keys)} taken over from an earlier build's form (1 for on)");
    }

    /// <summary>The world's aids; the usual look where a world has none.</summary>
    public static PlayerAids Of(World? world) => world?.Service<PlayerAids>() ?? new PlayerAids();
}
