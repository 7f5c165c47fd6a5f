/*
 * Turns living particles into textured quads in the frame's DrawList, in object order with no
 * depth sort. Renderer calls Draw after the sprite and line passes, so particles cover both and
 * lie under the UI. Nothing reaches the screen here; Renderer plays the list back afterwards.
 */
using System.Numerics;
using Raylib_cs;
using Twinlink.Engine;

namespace Twinlink.Desktop.Rendering;

/// <summary>Particles as small textured quads: a software GL draws those far faster than circles.</summary>
public sealed class ParticlePass
{
    private readonly TextureCache textures;

    public ParticlePass(TextureCache textures) { this.textures = textures; }

    public void Draw(World world, DrawList list)
    {
        var camera = world.camera;
        var ppu = camera.pixelsPerUnit;
        foreach (var o in world.allObjects)
        {
            if (o.isDestroyed || !o.activeInHierarchy) continue;
            var emitter = o.GetComponent<ParticleEmitter>();
            if (emitter == null || emitter.alive.Count == 0) continue;
            var tex = emitter.sprite != null ? textures.Get(emitter.sprite) : textures.disc;
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            var alive = emitter.alive;
            for (var i = 0; i < alive.Count; i++)
            {
                var p = alive[i];
                var size = emitter.SizeOf(p) * ppu;
                if (size < 0.5f) continue;
                var colour = emitter.ColorOf(p);
                if (colour.a <= 0f) continue;
                var at = camera.WorldToScreen(p.position);
                // The origin at half the size puts the particle's position at the quad's centre;
                // spin is negated because screen y points down.
                list.Texture(tex, src, new Rectangle(at.X, at.Y, size, size), new Vector2(size / 2, size / 2), -p.spin, colour.ToRaylib());
            }
        }
    }
}
