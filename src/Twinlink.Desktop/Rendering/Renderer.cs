using Raylib_cs;
using Twinlink.Engine;

namespace Twinlink.Desktop.Rendering;

/// <summary>One frame's picture: the clear and world sprites far to near, then lines, then particles,
/// then the UI canvas. The passes list their drawing calls; the list is drawn whole, or (through
/// <see cref="DrawChanges"/>) only where it differs from the frame shown before.</summary>
public sealed class Renderer : IDisposable
{
    private readonly TextureCache textures = new();
    private readonly Backdrop backdrop = new();
    private readonly SpritePass sprites;
    private readonly LinePass lines;
    private readonly ParticlePass particles;
    private readonly UiPass ui;
    private readonly Damage damage = new();
    private DrawList frame = new(), shown = new();
    // Whether the back buffer holds the whole of `shown`: false once anything else drew or swapped.
    private bool shownHeld;

    public Renderer(GameFont font)
    {
        sprites = new SpritePass(textures, backdrop);
        lines = new LinePass(textures);
        particles = new ParticlePass(textures);
        ui = new UiPass(textures, font);
    }

    /// <summary>Where the last <see cref="DrawChanges"/> drew, when it drew in parts.</summary>
    public Damage parts => damage;

    /// <summary>Window pixels drawn by <see cref="DrawChanges"/> so far, and how many a whole frame
    /// of each has: the share of the window frames drawn in parts really drew.</summary>
    public long pixelsDrawn { get; private set; }
    public long pixelsOfFrames { get; private set; }

    /// <summary>Draws the whole frame, between BeginDrawing and EndDrawing; <paramref name="over"/> adds
    /// calls of its own over the world's.</summary>
    public void Draw(World world, Action<DrawList>? over = null)
    {
        Record(world, over);
        DrawWhole();
        shownHeld = false;
    }

    /// <summary>The back buffer no longer holds the last frame drawn by <see cref="DrawChanges"/> (it was swapped or drawn over).</summary>
    public void Forget() => shownHeld = false;

    /// <summary>Draws the frame into the back buffer, which holds the last one drawn here and was never
    /// swapped since: only where the two differ, or whole when <paramref name="all"/> or when the buffer
    /// holds nothing known. Begins the drawing itself, and leaves it for the caller to present: nothing,
    /// the parts in <see cref="parts"/>, or the whole window.</summary>
    public Damage.Found DrawChanges(World world, bool all, Action<DrawList>? over = null)
    {
        Record(world, over);
        var resized = frame.screenWidth != shown.screenWidth || frame.screenHeight != shown.screenHeight;
        // A software GL sizes its buffers to the window only at a swap: one first, so the frame is
        // drawn at the window's size. What that swap shows for a moment is the last frame, or, where
        // the buffer holds nothing known (a swap may hand back any buffer), the clear the window
        // opened with.
        if (!shownHeld)
        {
            Raylib.ClearBackground(Colors.Background);
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
        }
        else if (resized) Raylib.SwapScreenBuffer();
        var found = all || !shownHeld || resized ? Damage.Found.Whole : damage.Between(shown, frame);
        if (found != Damage.Found.Nothing)
        {
            var whole = (long)frame.screenWidth * frame.screenHeight;
            pixelsOfFrames += whole;
            pixelsDrawn += found == Damage.Found.Whole ? whole : damage.area;
            Raylib.BeginDrawing();
            if (found == Damage.Found.Whole) DrawWhole();
            else
            {
                Rlgl.DisableBackfaceCulling();
                for (var i = 0; i < damage.count; i++)
                {
                    var r = damage[i];
                    Raylib.BeginScissorMode(r.x, r.y, r.w, r.h);
                    frame.Draw(backdrop, r, whole: false);
                    Raylib.EndScissorMode();
                }
            }
            Rlgl.DrawRenderBatchActive();
        }
        (frame, shown) = (shown, frame);
        shownHeld = true;
        return found;
    }

    private void Record(World world, Action<DrawList>? over)
    {
        // The size GL draws at now (Raylib's render size is the first window's until a full-screen toggle).
        frame.Begin(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        sprites.Draw(world, frame); // clears the window first
        lines.Draw(world, frame);
        particles.Draw(world, frame);
        ui.Draw(world, frame);
        over?.Invoke(frame);
    }

    private void DrawWhole()
    {
        // Nothing here is 3D, and mirrored quads must not vanish.
        Rlgl.DisableBackfaceCulling();
        frame.Draw(backdrop, new PixelRect(0, 0, frame.screenWidth, frame.screenHeight), whole: true);
    }

    public void Dispose()
    {
        backdrop.Dispose();
        textures.Dispose();
    }
}
