using Twinlink.Engine;

namespace Twinlink.Game.Kit;

/// <summary>The stored sound settings, 0 for on and 1 for off, so a missing key means on.</summary>
public static class SoundSettings
{
    public static readonly string KEY_SETTING_SOUND_BG = "soundbgp";
    public static readonly string KEY_SETTING_SOUND_EFFECT = "soundefp";

    /// <summary>The sound manager takes the stored settings.</summary>
    public static void load(World world)
    {
        var sound = SoundManager.Instance;
        if (sound == null) return;
        sound.isEnableBackGround = world.prefs.GetInt(KEY_SETTING_SOUND_BG, 0) == 0;
        sound.isEnableEffect = world.prefs.GetInt(KEY_SETTING_SOUND_EFFECT, 0) == 0;
    }

    /// <summary>Clicks, stores both settings and flushes the store.</summary>
    public static void save(World world)
    {
        var sound = SoundManager.Instance;
        sound?.playClickSound();
        if (sound == null) return;
        world.prefs.SetInt(KEY_SETTING_SOUND_BG, sound.isEnableBackGround ? 0 : 1);
        world.prefs.SetInt(KEY_SETTING_SOUND_EFFECT, sound.isEnableEffect ? 0 : 1);
        world.prefs.Save();
    }
}
