using Twinlink.Game.Content;

namespace Twinlink.Tests.Content;

/// <summary>The game's icon at the sizes the window and the package use.</summary>
public class AppIconTests
{
    [Fact]
    public void Every_size_is_the_same_picture_square_opaque_in_the_middle_and_clear_in_the_corners()
    {
        var icons = AppIcon.Draw(AppIcon.Sizes);
        var master = icons[Array.IndexOf(AppIcon.Sizes, 256)];
        for (var i = 0; i < icons.Length; i++)
        {
            var (icon, size) = (icons[i], AppIcon.Sizes[i]);
            Assert.Equal((size, size), (icon.Width, icon.Height));
            var rgba = icon.ToRgba();
            Assert.Equal(255, rgba[((size / 2) * size + size / 2) * 4 + 3]);
            Assert.Equal(0, rgba[3]);
            // Scaled, not painted afresh: the picture covers the same share of the square at every size.
            Assert.InRange(Coverage(icon), Coverage(master) - 0.03, Coverage(master) + 0.03);
        }
    }

    private static double Coverage(Canvas c)
    {
        double sum = 0;
        for (var i = 3; i < c.Pixels.Length; i += 4) sum += c.Pixels[i];
        return sum / (c.Width * c.Height);
    }
}
