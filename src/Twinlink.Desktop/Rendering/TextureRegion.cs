using Raylib_cs;

namespace Twinlink.Desktop.Rendering;

/// <summary>Where a picture lies on a texture: a whole texture of its own, or its place on an atlas page;
/// <paramref name="opaque"/> when none of its pixels lets anything through.</summary>
public readonly record struct TextureRegion(Texture2D texture, Rectangle source, bool opaque = false)
{
    public float width => source.Width;
    public float height => source.Height;

    /// <summary>The picture's left share <paramref name="fill"/>, mirrored across its width and height as asked
    /// (a negative source size is how the draw call mirrors).</summary>
    public Rectangle Source(float fill = 1f, bool mirrorX = false, bool mirrorY = false) =>
        new(source.X, source.Y, (mirrorX ? -1 : 1) * source.Width * fill, (mirrorY ? -1 : 1) * source.Height);
}
