namespace Twinlink.Desktop.Cli;

/// <summary>Where the generated art and sound are kept between runs, following the XDG base directory rules.</summary>
public static class CacheDirectory
{
    /// <summary>$XDG_CACHE_HOME/twinlink, else ~/.cache/twinlink. A relative XDG_CACHE_HOME is
    /// ignored, as the rules say. Without a home folder, the data dir's cache folder.</summary>
    public static string DefaultPath(string dataDir)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "twinlink");
        return DataDirectory.Home() is { } home ? Path.Combine(home, ".cache", "twinlink") : Path.Combine(dataDir, "cache");
    }
}
