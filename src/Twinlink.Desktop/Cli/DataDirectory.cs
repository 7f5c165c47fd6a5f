namespace Twinlink.Desktop.Cli;

/// <summary>Where the game keeps its files, following the XDG base directory rules.</summary>
public static class DataDirectory
{
    public const string PreferencesFile = "prefs.json";

    /// <summary>$XDG_DATA_HOME/twinlink, else ~/.local/share/twinlink. A relative XDG_DATA_HOME is ignored, as the rules say.</summary>
    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "twinlink");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "twinlink");
    }

    /// <summary>Creates the folder (readable by the user only) unless it exists; false with a reason when it cannot be used.</summary>
    public static bool Prepare(string path, out string why)
    {
        why = "";
        try
        {
            if (File.Exists(path))
            {
                why = $"{path} is a file, not a folder";
                return false;
            }
            if (!Directory.Exists(path))
            {
                var parent = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(parent)) Directory.CreateDirectory(parent);
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
                else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"{path} cannot be created ({e.Message})";
            return false;
        }
    }
}
