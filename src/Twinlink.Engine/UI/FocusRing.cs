namespace Twinlink.Engine;

/// <summary>Keyboard focus on the buttons of the screen or of the panel in front: Tab and
/// Shift+Tab walk them in reading order, Enter presses the focused one. Only buttons a pointer
/// could press take focus (shown, interactable and not covered by a panel), so an open panel keeps
/// the ring to itself. The ring shows once Tab was pressed and hides again on a pointer press.</summary>
public sealed class FocusRing
{
    private readonly World world;
    private readonly List<UIButton> order = new();

    internal FocusRing(World world) { this.world = world; }

    /// <summary>The button with the ring, while it can still be pressed; none otherwise.</summary>
    public UIButton? focused => current != null && Focusable(current) ? current : null;

    private UIButton? currentField;

    private UIButton? current
    {
        get => currentField;
        set { if (Change.Set(ref currentField, value)) world.RequestRedraw(); }
    }

    /// <summary>Moves the ring to the next (or, backwards, the previous) button; from none, to the first (last).</summary>
    public void Move(bool backwards)
    {
        var buttons = Buttons();
        if (buttons.Count == 0)
        {
            current = null;
            return;
        }
        var at = focused == null ? -1 : buttons.IndexOf(focused);
        if (at < 0) current = backwards ? buttons[^1] : buttons[0];
        else current = buttons[(at + (backwards ? buttons.Count - 1 : 1)) % buttons.Count];
    }

    /// <summary>Presses the focused button; false when none has the ring.</summary>
    public bool Press()
    {
        if (focused is not { } b) return false;
        b.Click();
        return true;
    }

    public void Hide() { current = null; }

    /// <summary>The buttons that take focus now, top to bottom, then left to right within a row.</summary>
    public List<UIButton> Buttons()
    {
        order.Clear();
        // Focusable walks the draw order itself, which reuses the list: walk a copy.
        foreach (var o in world.UIDrawOrder().ToArray())
            if (o.GetComponent<UIButton>() is { } b && Focusable(b)) order.Add(b);
        // Rows are bands of 24 canvas units, so buttons of one bar count as one row despite small offsets.
        order.Sort((a, b) =>
        {
            var ra = a.sceneObject.GetComponent<UIRect>()!.canvasRect.centre;
            var rb = b.sceneObject.GetComponent<UIRect>()!.canvasRect.centre;
            var rowA = MathF.Round(ra.Y / 24f);
            var rowB = MathF.Round(rb.Y / 24f);
            return rowA != rowB ? rowA.CompareTo(rowB) : ra.X.CompareTo(rb.X);
        });
        return new List<UIButton>(order);
    }

    private bool Focusable(UIButton b)
    {
        if (!Alive.Is(b) || !b.enabled || !b.interactable || !b.takesFocus || !b.sceneObject.activeInHierarchy) return false;
        if (b.sceneObject.GetComponent<UIRect>() is not { } rect) return false;
        var hit = world.UIHit(rect.canvasRect.centre);
        for (var o = hit; o != null; o = o.Parent)
            if (o == b.sceneObject) return true;
        return false;
    }
}
