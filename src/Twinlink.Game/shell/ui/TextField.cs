using System.Numerics;
using System.Text;
using Twinlink.Engine;

namespace Twinlink.Game.Shell.UI;

/// <summary>A one-line text field. While focused (a press on it, or <see cref="Focus"/>) it has the
/// keyboard: typed characters go in at the caret, Backspace and Delete rub out, Left, Right, Home
/// and End move the caret, Enter submits and Esc cancels. It is a box and a label, so a change of
/// text or caret is an ordinary change of the screen and gets it drawn again. The caret does not
/// blink: a resting screen stays at rest.</summary>
public sealed class TextField : Behaviour
{
    public const string Caret = "|";

    public UILabel label = null!;

    /// <summary>Characters (not UTF-16 units) the field takes at most.</summary>
    public int maxLength = 24;

    public Action<string>? onSubmit;
    public Action? onCancel;

    /// <summary>After every change of the text.</summary>
    public Action? onEdit;

    private readonly List<Rune> runes = new();

    /// <summary>Where the caret stands, in characters from the start.</summary>
    public int caret { get; private set; }

    public string text
    {
        get
        {
            var b = new StringBuilder();
            foreach (var r in runes) b.Append(r.ToString());
            return b.ToString();
        }
        set
        {
            runes.Clear();
            foreach (var r in value.EnumerateRunes())
                if (runes.Count < maxLength) runes.Add(r);
            caret = runes.Count;
            show();
        }
    }

    public bool focused => Alive.Is(this) && sceneObject.world != null && world.input.textOwner == this;

    /// <summary>A field under the given parent: a light box with the text left in it.</summary>
    public static TextField Build(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, int maxLength)
    {
        // A thin ink edge round a lighter box, so the field reads as one on the light cards.
        var o = UiKit.Node(name, parent, anchor, offset, size);
        UiKit.Image(o, null, UiKit.Ink);
        var box = UiKit.Fill("box", o, 2);
        UiKit.Image(box, null, Rgba.FromHex(0xFFFDF6), blocks: false);
        var label = UiKit.CardLabel(box, "text", "", fontSize, UiKit.Centre, Vector2.Zero, size - new Vector2(28, 0), align: TextAlign.Left);
        var field = o.AddComponent(new TextField { label = label, maxLength = maxLength });
        // A press on the box gives it the keyboard; Tab walks the panel's buttons, not the field.
        o.AddComponent(new UIButton { onClick = field.Focus, takesFocus = false });
        return field;
    }

    public void Focus()
    {
        world.input.textOwner = this;
        show();
    }

    public void Blur()
    {
        if (focused) world.input.textOwner = null;
        show();
    }

    protected override void OnCreate() { show(); }

    protected override void OnDestroy()
    {
        if (sceneObject.world is { } w && w.input.textOwner == this) w.input.textOwner = null;
    }

    protected override void OnFrame()
    {
        if (!focused) return;
        foreach (var e in world.input.textKeys)
        {
            if (e.kind == InputKind.Text) type(e.codepoint);
            else key(e.key);
            if (!focused) break;
        }
    }

    private void type(int codepoint)
    {
        // Control characters are keys, not text; a lone surrogate is no character at all.
        if (!Rune.IsValid(codepoint) || Rune.IsControl(new Rune(codepoint)) || runes.Count >= maxLength) return;
        runes.Insert(caret++, new Rune(codepoint));
        edited();
    }

    private void key(Key k)
    {
        switch (k)
        {
            case Key.Backspace when caret > 0:
                runes.RemoveAt(--caret);
                edited();
                break;
            case Key.Delete when caret < runes.Count:
                runes.RemoveAt(caret);
                edited();
                break;
            case Key.Left when caret > 0: caret--; show(); break;
            case Key.Right when caret < runes.Count: caret++; show(); break;
            case Key.Home: caret = 0; show(); break;
            case Key.End: caret = runes.Count; show(); break;
            case Key.Enter: onSubmit?.Invoke(text); break;
            case Key.Escape: onCancel?.Invoke(); break;
        }
    }

    private void edited()
    {
        show();
        onEdit?.Invoke();
    }

    private void show()
    {
        if (label == null) return;
        var t = text;
        if (!focused)
        {
            label.text = t;
            return;
        }
        var at = 0;
        for (var i = 0; i < caret; i++) at += runes[i].Utf16SequenceLength;
        label.text = t[..at] + Caret + t[at..];
    }
}
