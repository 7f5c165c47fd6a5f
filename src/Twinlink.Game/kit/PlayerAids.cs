using Twinlink.Engine;

namespace Twinlink.Game.Kit;

/// <summary>The settings that help a player see the game: high contrast (stronger outlines,
/// selection and hint) and reduced motion (no shake, no particles, shorter banners). They change
/// only what is drawn; the rules and their timings never read them.</summary>
public sealed class PlayerAids
{
    // Stored as 0 for the usual look and 1 for the aid, so a missing key is the usual look.
    public static readonly string KEY_SETTING_CONTRAST = "contrastp";
    public static readonly string KEY_SETTING_MOTION = "motionp";

    public bool highContrast;
    public bool reducedMotion;

    public static PlayerAids Load(IPreferenceStore prefs) => new()
    {
        highContrast = prefs.GetInt(KEY_SETTING_CONTRAST, 0) != 0,
        reducedMotion = prefs.GetInt(KEY_SETTING_MOTION, 0) != 0,
    };

    /// <summary>Stores both settings; the caller flushes the store.</summary>
    public void Save(IPreferenceStore prefs)
    {
        prefs.SetInt(KEY_SETTING_CONTRAST, highContrast ? 1 : 0);
        prefs.SetInt(KEY_SETTING_MOTION, reducedMotion ? 1 : 0);
    }

    /// <summary>Raised when the player changes an aid, so what is on screen takes the new look.</summary>
    public event Action? changed;

    public void Changed() { changed?.Invoke(); }

    /// <summary>The world's aids; the usual look where a world has none.</summary>
    public static PlayerAids Of(World? world) => world?.Service<PlayerAids>() ?? new PlayerAids();
}
