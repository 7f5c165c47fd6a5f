/*
 * Runs DesktopFiles.Write once into a temporary directory, reads the resulting tree back to check
 * it, and removes the directory whether or not the checks pass.
 */
using System.Buffers.Binary;
using Twinlink.Desktop.Host;
using Twinlink.Game.Content;

namespace Twinlink.Tests.Host;

/// <summary>What --write-desktop-files leaves for the package: the hicolor icons and the manual page.</summary>
public class DesktopFilesTests
{
    [Fact]
    public void It_writes_a_png_of_each_hicolor_size_at_that_size_and_the_manual_page()
    {
        var dir = Directory.CreateTempSubdirectory("twinlink-desktop-files-").FullName;
        try
        {
            Assert.Equal(0, DesktopFiles.Write(dir));

            foreach (var size in AppIcon.Sizes)
            {
                var png = File.ReadAllBytes(Path.Combine(dir, "icons", "hicolor", $"{size}x{size}", "apps", "twinlink.png"));
                // After the 8-byte signature come 4 bytes of chunk length and 4 of chunk type,
                // which puts the width at byte 16 and the height at byte 20.
                Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
                // IHDR: width and height, then 8 bits a channel of RGBA.
                Assert.Equal((size, size, 8, 6), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)), (int)png[24], (int)png[25]));
            }
            // The count rules out any PNG besides the sizes checked above.
            Assert.Equal(AppIcon.Sizes.Length, Directory.GetFiles(Path.Combine(dir, "icons"), "*.png", SearchOption.AllDirectories).Length);
            Assert.StartsWith(".TH TWINLINK 6 ", File.ReadAllText(Path.Combine(dir, "man", "twinlink.6")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
