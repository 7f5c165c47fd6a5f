using System.Numerics;
using Raylib_cs;
using Twinlink.Engine;

namespace Twinlink.Desktop.Rendering;

/// <summary>World sprites, far to near: larger depth first, then lower sorting order, then creation order.</summary>
public sealed class SpritePass
{
    private readonly TextureCache textures;
    private readonly Backdrop backdrop;
    // Entries are objects kept from frame to frame: a list of tuples would have its code (and its
    // sort's) compiled at every start.
    private readonly List<Visible> visible = new();
    private readonly List<Visible> spare = new();

    private sealed class Visible
    {
        public SpriteRenderer sr = null!;
        public float z;
        public int index;
    }

    public SpritePass(TextureCache textures, Backdrop backdrop)
    {
        this.textures = textures;
        this.backdrop = backdrop;
    }

    private static readonly Comparison<Visible> ByDrawOrder = Compare;

    private static int Compare(Visible a, Visible b)
    {
        var byDepth = b.z.CompareTo(a.z);
        if (byDepth != 0) return byDepth;
        var byOrder = a.sr.sortingOrder.CompareTo(b.sr.sortingOrder);
        return byOrder != 0 ? byOrder : a.index.CompareTo(b.index);
    }

    /// <summary>Clears the window and draws the sprites: the first one, when it covers the window and
    /// stays still, is copied with the clear from the backdrop held.</summary>
    public void Draw(World world, DrawList list)
    {
        spare.AddRange(visible);
        visible.Clear();
        var objects = world.allObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.isDestroyed || !o.activeInHierarchy) continue;
            var sr = o.GetComponent<SpriteRenderer>();
            if (sr == null || !sr.enabled || sr.sprite == null || sr.color.a <= 0f) continue;
            Visible v;
            if (spare.Count > 0)
            {
                v = spare[^1];
                spare.RemoveAt(spare.Count - 1);
            }
            else v = new Visible();
            v.sr = sr;
            v.z = o.position.Z;
            v.index = i;
            visible.Add(v);
        }
        visible.Sort(ByDrawOrder);

        var camera = world.camera;
        var ppu = camera.pixelsPerUnit;
        var cleared = false;
        foreach (var v in visible)
        {
            var sr = v.sr;
            var o = sr.sceneObject;
            var p = o.position;
            var size = sr.worldSize;
            if (size.X <= 0 || size.Y <= 0 || !camera.Sees(new Vector2(p.X, p.Y), size * 1.5f)) continue;
            var tex = textures.Get(sr.sprite!);
            var scale = o.lossyScale;
            // A negative scale mirrors the picture: flip the source rectangle instead of the quad.
            var src = new Rectangle(0, 0, scale.X < 0 ? -tex.Width : tex.Width, scale.Y < 0 ? -tex.Height : tex.Height);
            var centre = camera.WorldToScreen(new Vector2(p.X, p.Y));
            var w = size.X * ppu;
            var h = size.Y * ppu;
            // The engine turns counter-clockwise with y up; the screen turns clockwise with y down.
            var dest = new Rectangle(centre.X, centre.Y, w, h);
            var origin = new Vector2(w / 2, h / 2);
            var tint = sr.color.ToRaylib();
            if (!cleared)
            {
                cleared = true;
                if (o.rotation == 0 && backdrop.TryHold(tex, src, dest, origin, tint, list)) continue;
                list.Clear(Colors.Background);
            }
            list.Texture(tex, src, dest, origin, -o.rotation, tint);
        }
        if (!cleared) list.Clear(Colors.Background);
    }
}
