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
    // Counts the pictures drawn into the target, so a frame knows when the one held has changed.
    private int serial;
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
    /// DrawTexturePro draws it with these arguments, copied from the picture held: true when the copy
    /// went into <paramref name="list"/>; false when the caller is to clear and draw it as usual: the
    /// picture does not cover the window, or it keeps changing (a picture that changes every frame is
    /// never worth keeping).</summary>
    public bool TryHold(Texture2D texture, Rectangle source, Rectangle dest, System.Numerics.Vector2 origin, Color tint, DrawList list)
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
        list.Backdrop(serial);
        return true;
    }

    /// <summary>Copies the held picture onto the whole window.</summary>
    public void CopyWhole()
    {
        if (target.Id == 0) return;
        var (w, h) = (target.Texture.Width, target.Texture.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>Puts the part <paramref name="r"/> (window pixels, top-left origin) of the held picture on
    /// the window as it is, pixel for pixel: drawn as a quad of the held texture, which a software
    /// renderer takes in with the rest of the frame, where a copy of every part would wait for it.</summary>
    public void DrawPart(PixelRect r)
    {
        if (target.Id == 0) return;
        var h = target.Texture.Height;
        r = r.Clip(target.Texture.Width, h);
        if (r.isEmpty) return;
        // Replacing what is there, alpha and all, as the whole copy does.
        Rlgl.SetBlendFactors(One, Zero, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // The texture's rows run from the bottom: the part's rows, turned the right way up.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(r.x, h - r.bottom, r.w, -r.h), new Rectangle(r.x, r.y, r.w, r.h),
            System.Numerics.Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }

    private const int One = 1, Zero = 0, FuncAdd = 0x8006;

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
        serial++;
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
