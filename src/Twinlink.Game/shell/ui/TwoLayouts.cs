using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Game.Shell.UI;

/// <summary>Places a screen's nodes one way in a window taller than wide (as they were built) and
/// another in a wider one, and switches when the window changes shape.</summary>
public sealed class TwoLayouts : Behaviour
{
    private readonly record struct Place(Vector2 anchor, Vector2 offset, Vector2 pivot, Vector2 size, bool fillHeight, TextAlign align);

    private readonly List<(UIRect rect, UILabel? label, Place tall, Place wide)> moves = new();
    private readonly List<(SceneObject node, bool wide)> shownIn = new();
    private bool? applied;

    /// <summary>A window wider than tall gets the wide layout.</summary>
    public static bool isWide(World? world) => world != null && world.display.screenWidth > world.display.screenHeight;

    /// <summary>In a wide window <paramref name="node"/> hangs from <paramref name="anchor"/> at
    /// <paramref name="offset"/> (its centre, unless a pivot is given), optionally resized.</summary>
    public TwoLayouts wide(SceneObject? node, Vector2 anchor, Vector2 offset, Vector2? pivot = null, Vector2? size = null, TextAlign? align = null)
    {
        var rect = node?.GetComponent<UIRect>();
        if (rect == null) return this;
        var label = node!.GetComponent<UILabel>();
        var was = label?.align ?? TextAlign.Center;
        var tall = new Place(rect.anchor, rect.offset, rect.pivot, rect.size, rect.fillHeight, was);
        var wideAt = new Place(anchor, offset, pivot ?? rect.pivot, size ?? rect.size, rect.fillHeight, align ?? was);
        moves.Add((rect, label, tall, wideAt));
        // A node added to a screen already laid out wide goes to its wide place at once.
        if (applied == true) place(rect, label, wideAt);
        return this;
    }

    public TwoLayouts wide(Component? widget, Vector2 anchor, Vector2 offset, Vector2? pivot = null, Vector2? size = null, TextAlign? align = null) =>
        wide(widget?.sceneObject, anchor, offset, pivot, size, align);

    /// <summary>The node shows only in the one layout.</summary>
    public TwoLayouts onlyIn(SceneObject? node, bool wide)
    {
        if (node != null) shownIn.Add((node, wide));
        return this;
    }

    protected override void OnCreate() { apply(); }

    protected override void OnFrame() { apply(); }

    private void apply()
    {
        var now = isWide(world);
        if (applied == now) return;
        applied = now;
        foreach (var (rect, label, tall, wideAt) in moves) place(rect, label, now ? wideAt : tall);
        foreach (var (node, onlyWide) in shownIn) node.SetActive(onlyWide == now);
    }

    private static void place(UIRect rect, UILabel? label, Place p)
    {
        if (label != null) label.align = p.align;
        rect.anchor = p.anchor;
        rect.offset = p.offset;
        rect.pivot = p.pivot;
        rect.size = p.size;
        rect.fillHeight = p.fillHeight;
    }
}
