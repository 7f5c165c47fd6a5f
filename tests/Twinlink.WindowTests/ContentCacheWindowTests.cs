/*
 * Starts the real game with XDG_CACHE_HOME pointing at a temporary folder, so the cache of whoever
 * runs the tests is neither read nor filled. One test starts the game twice on the same folder and
 * compares the two exit screenshots pixel by pixel. The other mounts a tiny file system, fills it
 * up and runs the game with its cache there. Both draw on the X server that the class fixture
 * shares.
 */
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
            // Called twice on the same cache folder: the first call finds it empty, the second
            // finds what the first left. Stopping after one frame takes both pictures at the same
            // point of the run.
            PngImage Menu()
            {
                using var game = TwinlinkWindow.Start(x, new[] { "--window", "540x960", "--frames", "1" },
                    new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache }, screenshotAtExit: true);
                var r = game.WaitForExit();
                Assert.True(r.exitCode == 0, r.ToString());
                return game.ExitScreenshot();
            }

            var painted = Menu();
            // Without this check a start that never wrote the cache would paint twice, and the
            // equal pictures would prove nothing about reading it.
            Assert.True(Directory.EnumerateFiles(Path.Combine(cache, "twinlink"), "menu_bg.rgba", SearchOption.AllDirectories).Any(), "the first start filled the cache");
            var read = Menu();
            // Guards the comparison below, which two blank pictures would pass as well.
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
    /// <summary>A full cache disk: the GL driver's own shader cache on it would fault as the window
    /// opens, so it is turned off for the run, and the game plays from a cache it cannot fill.</summary>
    [WindowFact]
    public void A_full_cache_disk_turns_the_gl_shader_cache_off_and_the_window_plays()
    {
        if (Environment.UserName != "root" || !Tools.OnPath("unshare")) return; // needs a small file system of its own
        var work = Directory.CreateTempSubdirectory("twinlink-fullcache-").FullName;
        try
        {
            var mount = Directory.CreateDirectory(Path.Combine(work, "cache")).FullName;
            var (program, prefix) = TwinlinkExe.command;
            var game = string.Join(' ', new[] { program }.Concat(prefix)
                .Concat(new[] { "--window", "270x480", "--frames", "30", "--verbose", "--data-dir", Path.Combine(work, "data") }).Select(Quote));
            // dd writes until the 1 MiB file system is full and so ends with an error, which is
            // why a semicolon and not && follows it. With exec the game takes the shell's place,
            // so the exit code seen by the test is the game's own.
            var script = $"mount -t tmpfs -o size=1m tmpfs {Quote(mount)} && {{ dd if=/dev/zero of={Quote(mount + "/filler")} bs=1k 2>/dev/null; exec {game}; }}";
            var start = TwinlinkExe.StartInfo(Array.Empty<string>(), new Dictionary<string, string?> { ["DISPLAY"] = x.display, ["XDG_CACHE_HOME"] = mount });
            start.FileName = "unshare";
            // The mount lives in a private mount namespace and goes away with its last process.
            // The folder is then an ordinary empty one again, which the finally block can delete.
            foreach (var a in new[] { "--mount", "--propagation", "private", "--", "sh", "-c", script }) start.ArgumentList.Add(a);
            using var p = new TwinlinkProcess(start);
            var r = p.WaitForExit(TimeSpan.FromSeconds(120));

            Assert.True(r.exitCode == 0, r.ToString());
            Assert.Contains("GL shader cache", r.stderr);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// Makes one word for sh: inside single quotes only the quote itself is special, so it is
    /// closed, escaped and opened again. For example it's becomes 'it'\''s'.
    /// </summary>
    private static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";
}
