using Twinlink.Desktop.Cli;
using Twinlink.Game.Content;

namespace Twinlink.Desktop.Host;

/// <summary>The files a package installs beside the program that the game itself makes: its icon at
/// every size a desktop asks for, and its manual page.</summary>
public static class DesktopFiles
{
    /// <summary>Writes DIR/icons/hicolor/NxN/apps/twinlink.png and DIR/man/twinlink.6.</summary>
    public static int Write(string dir)
    {
        var icons = AppIcon.Draw(AppIcon.Sizes);
        for (var i = 0; i < icons.Length; i++)
        {
            var size = AppIcon.Sizes[i];
            var folder = Path.Combine(dir, "icons", "hicolor", size + "x" + size, "apps");
            Directory.CreateDirectory(folder);
            PngFile.Write(icons[i], Path.Combine(folder, "twinlink.png"));
        }
        Directory.CreateDirectory(Path.Combine(dir, "man"));
        using var manual = new StreamWriter(Path.Combine(dir, "man", "twinlink.6"));
        ManualPage.Write(manual);
        return 0;
    }
}
