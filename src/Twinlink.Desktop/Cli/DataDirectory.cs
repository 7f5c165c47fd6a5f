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
        return Path.Combine(Home() ?? "~", ".local", "share", "twinlink");
    }

    /// <summary>The user's home folder, or null when HOME names no folder (a relative path, or one
    /// that does not exist): the defaults would then land under the current folder, and a start
    /// from elsewhere would look like a new game.</summary>
    public static string? Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Path.IsPathRooted(home) && Directory.Exists(home) ? home : null;
    }

    /// <summary>Why the default data dir cannot be used, or null when it can: for the start-up to say and stop.</summary>
    public static string? DefaultProblem()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return null;
        return Home() == null
            ? $"the home folder '{Environment.GetEnvironmentVariable("HOME")}' does not exist, so there is nowhere to keep the saves; set HOME, or give --data-dir"
            : null;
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
