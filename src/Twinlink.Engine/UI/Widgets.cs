using System.Numerics;

namespace Twinlink.Engine;

/// <summary>Draws a sprite (or a flat colour) filling its rectangle; stops presses from reaching the world when a raycast target.</summary>
public sealed class UIImage : Component
{
    public Sprite? sprite { get; set; }
    public Rgba color { get; set; } = Rgba.White;
    public bool raycastTarget { get; set; } = true;

    /// <summary>Keeps the sprite's aspect inside the rectangle instead of stretching it.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Share of the width drawn, from the left (for slider fills); 1 draws it whole.</summary>
    public float fillAmount { get; set; } = 1f;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or a few lines) of text in the game font.</summary>
public sealed class UILabel : Component
{
    public string text { get; set; } = "";
    public float fontSize { get; set; } = 32;
    public Rgba color { get; set; } = Rgba.White;
    public TextAlign align { get; set; } = TextAlign.Center;

    /// <summary>Draws a soft dark shadow under the text so it reads on any background.</summary>
    public bool shadow { get; set; } = true;
}

/// <summary>A pressable button: fires <see cref="onClick"/> when a press that began on it is released on it.</summary>
public sealed class UIButton : Component
{
    public Action? onClick { get; set; }
    public bool interactable { get; set; } = true;

    /// <summary>False keeps the button out of the keyboard's focus ring (it has a key of its own).</summary>
    public bool takesFocus { get; set; } = true;

    /// <summary>True while a press that began on this button is held.</summary>
    public bool isHeld { get; internal set; }

    /// <summary>Calls the button's action as a release over it would.</summary>
    public void Click()
    {
        if (interactable) onClick?.Invoke();
    }
}

/// <summary>A horizontal bar showing a value between min and max with a fill sprite that can change.</summary>
public sealed class UISlider : Component
{
    public float minValue { get; set; }
    public float maxValue { get; set; } = 1f;
    public float value { get; set; } = 1f;

    public Sprite? background { get; set; }
    public Sprite? fillSprite { get; set; }
    public Rgba fillColor { get; set; } = Rgba.White;

    /// <summary>Inset of the fill inside the bar, in canvas units.</summary>
    public Vector2 fillInset { get; set; } = new(6, 6);

    public float normalizedValue => maxValue <= minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
}
