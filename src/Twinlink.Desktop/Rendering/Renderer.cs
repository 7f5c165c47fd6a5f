using Raylib_cs;
using Twinlink.Engine;
using Twinlink.Game.Shell;

namespace Twinlink.Desktop.Rendering;

/// <summary>One frame's picture: world sprites far to near, then lines, then particles, then the UI canvas.</summary>
public sealed class Renderer : IDisposable
{
    private readonly TextureCache textures = new();
    private readonly SpritePass sprites;
    private readonly LinePass lines;
    private readonly ParticlePass particles;
    private readonly UiPass ui;

    /// <summary>Raylib's own shader, less its uniform tint, which is always white: a software GL runs
    /// the shader for every pixel, and one multiplication fewer shows in its frame time.</summary>
    private const string TintedTexture = "#version 330\n"
        + "in vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nout vec4 finalColor;\n"
        + "void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }\n";

    private readonly Shader shader;
    private readonly bool ownShader;

    public Renderer(GameFont font)
    {
        sprites = new SpritePass(textures);
        lines = new LinePass(textures);
        particles = new ParticlePass(textures);
        ui = new UiPass(textures, font);
        shader = Raylib.LoadShaderFromMemory(null, TintedTexture);
        ownShader = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>Pictures uploaded ahead each frame, bytes: a background, or a dozen tiles.</summary>
    private const int UploadAheadBytes = 512 * 1024;

    /// <summary>Draws between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world)
    {
        if (world.Service<GameAssets>() is { } assets) textures.PrepareAhead(ContentWarmer.Sprites(assets));
        textures.UploadPrepared(UploadAheadBytes);
        Raylib.ClearBackground(Colors.Background);
        // Nothing here is 3D, and mirrored quads must not vanish.
        Rlgl.DisableBackfaceCulling();
        if (ownShader) Raylib.BeginShaderMode(shader);
        sprites.Draw(world);
        lines.Draw(world);
        particles.Draw(world);
        ui.Draw(world);
        if (ownShader) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (ownShader) Raylib.UnloadShader(shader);
        textures.Dispose();
    }
}
