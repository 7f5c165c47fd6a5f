using Raylib_cs;
using Twinlink.Engine;

namespace Twinlink.Desktop.Rendering;

/// <summary>One frame's picture: the clear and world sprites far to near, then lines, then particles, then the UI canvas.</summary>
public sealed class Renderer : IDisposable
{
    private readonly TextureCache textures = new();
    private readonly Backdrop backdrop = new();
    private readonly SpritePass sprites;
    private readonly LinePass lines;
    private readonly ParticlePass particles;
    private readonly UiPass ui;

    public Renderer(GameFont font)
    {
        sprites = new SpritePass(textures, backdrop);
        lines = new LinePass(textures);
        particles = new ParticlePass(textures);
        ui = new UiPass(textures, font);
    }

    /// <summary>Draws between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world)
    {
        // Nothing here is 3D, and mirrored quads must not vanish.
        Rlgl.DisableBackfaceCulling();
        sprites.Draw(world); // clears the window first
        lines.Draw(world);
        particles.Draw(world);
        ui.Draw(world);
    }

    public void Dispose()
    {
        backdrop.Dispose();
        textures.Dispose();
    }
}
