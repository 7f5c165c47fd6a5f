using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>The content cache as a player meets it: the first start paints and fills it, later starts read it.</summary>
public class ContentCacheWindowTests : IClassFixture<XServer>
{
    private readonly XServer x;

    public ContentCacheWindowTests(XServer x) { this.x = x; }

    [WindowFact]
    public void A_start_from_a_filled_cache_shows_the_same_menu_as_one_that_paints_it()
    {
        var cache = Directory.CreateTempSubdirectory("twinlink-cache-").FullName;
        try
        {
            PngImage Menu()
            {
                using var game = TwinlinkWindow.Start(x, new[] { "--window", "540x960", "--frames", "1" },
                    new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache }, screenshotAtExit: true);
                var r = game.WaitForExit();
                Assert.True(r.exitCode == 0, r.ToString());
                return game.ExitScreenshot();
            }

            var painted = Menu();
            Assert.True(Directory.EnumerateFiles(Path.Combine(cache, "twinlink"), "menu_bg.rgba", SearchOption.AllDirectories).Any(), "the first start filled the cache");
            var read = Menu();
            Assert.True(painted.DistinctColours() > 50, "the menu is drawn");
            Assert.Equal((painted.width, painted.height), (read.width, read.height));
            for (int py = 0; py < painted.height; py++)
                for (int px = 0; px < painted.width; px++)
                    Assert.True(painted[px, py] == read[px, py], $"pixel ({px},{py}): painted {painted[px, py]}, from the cache {read[px, py]}");
        }
        finally
        {
            Directory.Delete(cache, recursive: true);
        }
    }
}
