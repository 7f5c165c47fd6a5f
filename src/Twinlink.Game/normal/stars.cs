using Twinlink.Engine;

namespace Twinlink.Game.Normal;

/// <summary>One star icon of the level-end panel.</summary>
public sealed class stars : Behaviour
{
    public UIImage? img;
    /// <summary>The controller whose level-end panel holds this star.</summary>
    public GameController? controller;

    public bool isOn { get; private set; }

    public void setOn(bool isOn)
    {
        this.isOn = isOn;
        if (img != null && controller != null) img.sprite = isOn ? controller.onStar : controller.offStar;
    }
}
