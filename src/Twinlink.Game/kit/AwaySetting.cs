using Twinlink.Engine;

namespace Twinlink.Game.Kit;

/// <summary>Whether the game stands still while its window is minimised or behind another one.
/// On unless the player switches it off; stored at once, 0 on and 1 off like the other settings.</summary>
public sealed class AwaySetting : Behaviour
{
    public static readonly string KEY_PAUSE_AWAY = "pauseaway";

    public Sprite? tickImage;
    public Sprite? unTickImage;

    public static bool isOn(IPreferenceStore prefs) => prefs.GetInt(KEY_PAUSE_AWAY, 0) == 0;

    /// <summary>Applies the stored setting to the world.</summary>
    public static void load(World world) { world.pausesWhenAway = isOn(world.prefs); }

    protected override void OnEnable() { resetUI(); }

    public void resetUI()
    {
        var image = sceneObject.GetComponent<UIImage>();
        if (image != null) image.sprite = world.pausesWhenAway ? tickImage : unTickImage;
    }

    public void tapBt()
    {
        world.pausesWhenAway = !world.pausesWhenAway;
        world.prefs.SetInt(KEY_PAUSE_AWAY, world.pausesWhenAway ? 0 : 1);
        resetUI();
    }
}
