/*
 * Shows and flips one of SoundManager's two enable flags, picked by isBgSound; the toggle keeps no
 * on/off state of its own, so resetUI must run again whenever the flag changes elsewhere.
 */
using Twinlink.Engine;

namespace Twinlink.Game.Shell;

/// <summary>A music or effects toggle of a settings panel. Changes take effect at once; they are
/// stored only when the panel's done button is pressed.</summary>
public sealed class tickbt : Behaviour
{
    public Sprite? tickImage;
    public Sprite? unTickImage;
    public bool isBgSound;

    private bool settingOn()
    {
        var sound = SoundManager.Instance;
        // Without a SoundManager the toggle draws as on, and a tap changes nothing.
        if (sound == null) return true;
        return isBgSound ? sound.isEnableBackGround : sound.isEnableEffect;
    }

    public void resetUI()
    {
        var image = sceneObject.GetComponent<UIImage>();
        if (image != null) image.sprite = settingOn() ? tickImage : unTickImage;
    }

    public void tapBt()
    {
        var sound = SoundManager.Instance;
        if (sound != null)
        {
            if (isBgSound)
            {
                sound.isEnableBackGround = !sound.isEnableBackGround;
                // Tests the value just flipped: off stops the music, on starts the survival track
                // in survival mode and the usual one otherwise, also when there is no
                // MenuController.
                if (!sound.isEnableBackGround)
                    sound.stopBackgound();
                else if (MenuController.Instance is { curentGameMode: MODE_GAME.MODE_SURVIVAL })
                    sound.playBackgoundSUR();
                else
                    sound.playBackgound();
            }
            else
            {
                sound.isEnableEffect = !sound.isEnableEffect;
            }
        }
        resetUI();
    }
}
