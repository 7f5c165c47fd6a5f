using Twinlink.Engine;

namespace Twinlink.Game.Normal;

/// <summary>One star icon of the level-end panel.</summary>
public sealed class stars : Behaviour
{
    public UIImage? img;

    public bool isOn { get; private set; }

    public void setOn(bool isOn)
    {
        this.isOn = isOn;
        var controller = GameController.Instance;
        if (img != null && controller != null) img.sprite = isOn ? controller.onStar : controller.offStar;
    }
}
