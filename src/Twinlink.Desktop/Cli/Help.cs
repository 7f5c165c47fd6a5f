using System.Globalization;
using System.Reflection;
using Twinlink.Game.Runs;

namespace Twinlink.Desktop.Cli;

/// <summary>The texts of --help and --version.</summary>
public static class Help
{
    public const string About = "Twinlink: join pairs of matching tiles before the time runs out.";

    public const string WindowDefault = "fitted to the screen";

    private const string HelpWords = "-?, -h, --help";

    /// <summary>What the game is, how it is started, and one line an option with its default where it has one.</summary>
    public static void Write(TextWriter output)
    {
        var width = HelpWords.Length;
        foreach (var option in Options.all)
            if (!option.hidden) width = Math.Max(width, Left(option).Length);

        output.Write("Description:\n  " + About + "\n\nUsage:\n  twinlink [options]\n\nOptions:\n");
        foreach (var option in Options.all)
        {
            if (option.hidden) continue;
            var line = option.description;
            if (Default(option) is { } value) line += " [default: " + value + "]";
            Row(output, Left(option), line, width);
        }
        Row(output, HelpWords, "Show help and usage information", width);
        Row(output, "--version", "Show version information", width);
    }

    /// <summary>What --version prints: the name, version, the rules recorded runs are played under, and the commit built.</summary>
    public static string VersionLine() =>
        "Twinlink " + RunFormat.GameVersion + " (rules " + RunFormat.RulesVersion.ToString(CultureInfo.InvariantCulture) + ", commit " + Commit() + ")";

    /// <summary>The commit the build came from, which the SDK stamps after a '+' in the
    /// informational version; a build from outside a git checkout has none.</summary>
    public static string Commit()
    {
        var version = typeof(Help).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        var plus = version.IndexOf('+');
        var commit = plus < 0 ? "" : version[(plus + 1)..];
        return commit.Length == 0 ? "unknown" : commit[..Math.Min(12, commit.Length)];
    }

    /// <summary>The default an option's help line shows, or null.</summary>
    internal static string? Default(CommandOption option)
    {
        if (option == Options.dataDir) return DataDirectory.DefaultPath();
        // The window's default is the screen's shape, which its description says; no one size is.
        if (option == Options.window) return WindowDefault;
        if (option == Options.appId) return HostOptions.DefaultAppId;
        return null;
    }

    internal static string Left(CommandOption option) => option.takesValue ? option.name + " <" + option.valueName + ">" : option.name;

    private static void Row(TextWriter output, string left, string text, int width) =>
        output.Write("  " + left.PadRight(width) + "  " + text + "\n");
}
