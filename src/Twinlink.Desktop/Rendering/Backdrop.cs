using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twinlink.Desktop.Rendering;

/// <summary>The window's clear and the picture drawn first over all of it (a board's background),
/// drawn once into a texture of the window's size and copied onto each frame while it stays the
/// same. A software renderer copies a framebuffer for a fraction of what a filtered, blended
/// window-sized picture costs it, and that picture is most of a board frame's work.</summary>
public sealed partial class Backdrop : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBufferBit = 0x4000;

    /// <summary>TWINLINK_BACKDROP=drawn draws it every frame, as before: for measuring the copy against it.</summary>
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("TWINLINK_BACKDROP") != "drawn";

    private RenderTexture2D target;
    private Key made;
    private Key last;
    // Frames in a row (counted up to two) the last picture has been the same, and the same for the
    // one before it: a change after a still spell (a new level's background) is kept at once; a
    // picture that keeps changing is drawn until it stays. The game's first picture counts as coming
    // after one.
    private int lastRun, runBefore = 2;

    /// <summary>What the held picture was drawn from; compared field by field, without boxing.</summary>
    private struct Key
    {
        public uint texture;
        public Rectangle source, dest;
        public System.Numerics.Vector2 origin;
        public Color tint;
        public int width, height;

        public readonly bool Same(in Key o) =>
            texture == o.texture && Same(source, o.source) && Same(dest, o.dest) && origin == o.origin
            && tint.R == o.tint.R && tint.G == o.tint.G && tint.B == o.tint.B && tint.A == o.tint.A && width == o.width && height == o.height;

        private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
    }

    /// <summary>Starts the frame with the clear and <paramref name="texture"/> drawn unturned, as
    /// DrawTexturePro draws it with these arguments. True when it was copied; false when the caller is
    /// to clear and draw it as usual: the picture does not cover the window, or it keeps changing (a
    /// picture that changes every frame is never worth keeping).</summary>
    public bool TryCopy(Texture2D texture, Rectangle source, Rectangle dest, System.Numerics.Vector2 origin, Color tint)
    {
        var (w, h) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (!Enabled || !Covers(dest, origin, w, h) || w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) return false;
        var key = new Key { texture = texture.Id, source = source, dest = dest, origin = origin, tint = tint, width = w, height = h };
        if (key.Same(last)) lastRun = Math.Min(lastRun + 1, 2); // only "once" or "more than once" is asked
        else
        {
            runBefore = lastRun;
            lastRun = 1;
            last = key;
        }
        if (!key.Same(made))
        {
            if (lastRun < 2 && runBefore < 2) return false;
            if (!Make(key, texture)) return false;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        return true;
    }

    private static bool Covers(Rectangle r, System.Numerics.Vector2 origin, int w, int h)
    {
        var (x, y) = (r.X - origin.X, r.Y - origin.Y);
        return x <= 0.01f && y <= 0.01f && x + r.Width >= w - 0.01f && y + r.Height >= h - 0.01f;
    }

    private bool Make(Key key, Texture2D texture)
    {
        if (target.Id == 0 || target.Texture.Width != key.width || target.Texture.Height != key.height)
        {
            Release();
            target = Load(key.width, key.height);
            if (target.Id == 0) return false;
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Colors.Background);
        Raylib.DrawTexturePro(texture, key.source, key.dest, key.origin, 0, key.tint);
        Raylib.EndTextureMode();
        made = key;
        return true;
    }

    /// <summary>A colour buffer alone: the picture is flat, so no depth buffer beside it.</summary>
    private static unsafe RenderTexture2D Load(int w, int h)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        var colour = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (colour == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            if (colour != 0) Rlgl.UnloadTexture(colour);
            Rlgl.UnloadFramebuffer(fbo);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = colour, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    private void Release()
    {
        if (target.Id == 0) return;
        Rlgl.UnloadTexture(target.Texture.Id);
        Rlgl.UnloadFramebuffer(target.Id);
        target = default;
        made = default;
    }

    public void Dispose() => Release();

    // The binding's own declaration of this one takes no arguments.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcW, int srcH, int dstX, int dstY, int dstW, int dstH, int mask);
}
