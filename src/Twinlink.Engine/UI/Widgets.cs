using System.Numerics;

namespace Twinlink.Engine;

/// <summary>Draws a sprite (or a flat colour) filling its rectangle; stops presses from reaching the world when a raycast target.</summary>
public sealed class UIImage : Component
{
    private Sprite? spriteField;
    public Sprite? sprite { get => spriteField; set => Drawn(ref spriteField, value); }

    private Rgba colorField = Rgba.White;
    public Rgba color { get => colorField; set => Drawn(ref colorField, value); }

    private bool raycastTargetField = true;
    public bool raycastTarget { get => raycastTargetField; set => Drawn(ref raycastTargetField, value); }

    private bool preserveAspectField;
    /// <summary>Keeps the sprite's aspect inside the rectangle instead of stretching it.</summary>
    public bool preserveAspect { get => preserveAspectField; set => Drawn(ref preserveAspectField, value); }

    private float fillAmountField = 1f;
    /// <summary>Share of the width drawn, from the left (for slider fills); 1 draws it whole.</summary>
    public float fillAmount { get => fillAmountField; set => Drawn(ref fillAmountField, value); }
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or a few lines) of text in the game font.</summary>
public sealed class UILabel : Component
{
    private string textField = "";
    public string text { get => textField; set => Drawn(ref textField, value); }

    private float fontSizeField = 32;
    public float fontSize { get => fontSizeField; set => Drawn(ref fontSizeField, value); }

    private Rgba colorField = Rgba.White;
    public Rgba color { get => colorField; set => Drawn(ref colorField, value); }

    private TextAlign alignField = TextAlign.Center;
    public TextAlign align { get => alignField; set => Drawn(ref alignField, value); }

    private bool shadowField = true;
    /// <summary>Draws a soft dark shadow under the text so it reads on any background.</summary>
    public bool shadow { get => shadowField; set => Drawn(ref shadowField, value); }
}

/// <summary>A pressable button: fires <see cref="onClick"/> when a press that began on it is released on it.</summary>
public sealed class UIButton : Component
{
    public Action? onClick { get; set; }
    private bool interactableField = true;
    public bool interactable { get => interactableField; set => Drawn(ref interactableField, value); }

    private bool takesFocusField = true;
    /// <summary>False keeps the button out of the keyboard's focus ring (it has a key of its own).</summary>
    public bool takesFocus { get => takesFocusField; set => Drawn(ref takesFocusField, value); }

    /// <summary>True while a press that began on this button is held.</summary>
    public bool isHeld
    {
        get => isHeldField;
        internal set => Drawn(ref isHeldField, value);
    }

    private bool isHeldField;
    /// <summary>Calls the button's action as a release over it would.</summary>
    public void Click()
    {
        if (interactable) onClick?.Invoke();
    }
}

/// <summary>A horizontal bar showing a value between min and max with a fill sprite that can change.</summary>
public sealed class UISlider : Component
{
    private float minValueField;
    public float minValue { get => minValueField; set => Drawn(ref minValueField, value); }

    private float maxValueField = 1f;
    public float maxValue { get => maxValueField; set => Drawn(ref maxValueField, value); }

    private float valueField = 1f;
    /// <summary>A clock's bar is set every frame and moves a pixel now and then: the picture counts as
    /// changed only when the fill's edge passes near a pixel's centre, where that pixel's column
    /// goes in or out of the fill.</summary>
    public float value
    {
        get => valueField;
        set
        {
            if (valueField == value) return;
            var before = FillEdge();
            valueField = value;
            if (before == null || FillEdge() != before) PictureChanged();
        }
    }

    private Sprite? backgroundField;
    public Sprite? background { get => backgroundField; set => Drawn(ref backgroundField, value); }

    private Sprite? fillSpriteField;
    public Sprite? fillSprite { get => fillSpriteField; set => Drawn(ref fillSpriteField, value); }

    private Rgba fillColorField = Rgba.White;
    public Rgba fillColor { get => fillColorField; set => Drawn(ref fillColorField, value); }

    private Vector2 fillInsetField = new(6, 6);
    /// <summary>Inset of the fill inside the bar, in canvas units.</summary>
    public Vector2 fillInset { get => fillInsetField; set => Drawn(ref fillInsetField, value); }

    public float normalizedValue => maxValue <= minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);

    /// <summary>Which pixel centres of the window lie left of the fill's edge, counted a little short of
    /// the edge and a little past it (rounding in the renderer may place the edge that much either
    /// way); null outside a world.</summary>
    private (int, int)? FillEdge()
    {
        if (sceneObject?.world is not { } w || sceneObject.GetComponent<UIRect>() is not { } rect) return null;
        var scale = UICanvas.Scale(w.display.screenWidth, w.display.screenHeight);
        var r = rect.canvasRect;
        var left = (r.x + fillInset.X) * scale;
        var width = (r.w - 2 * fillInset.X) * scale;
        var edge = left + width * normalizedValue - 0.5f;
        const float Slack = 1f / 32f;
        return ((int)MathF.Floor(edge - Slack), (int)MathF.Floor(edge + Slack));
    }
}
