using Twinlink.Game.Runs;

namespace Twinlink.Desktop.Cli;

/// <summary>The manual page twinlink(6), made from the same option texts and defaults as --help,
/// so the two never tell different stories.</summary>
public static class ManualPage
{
    public static void Write(TextWriter output)
    {
        output.Write(".TH TWINLINK 6 \"\" \"Twinlink " + Roff(RunFormat.GameVersion) + "\" \"Games\"\n");
        output.Write(".SH NAME\ntwinlink \\- join pairs of matching tiles before the time runs out\n");
        output.Write(".SH SYNOPSIS\n.B twinlink\n.RI [ options ]\n");
        output.Write(".SH DESCRIPTION\n" + Roff(Help.About) + "\n.PP\n"
            + Roff("Tap two tiles with the same picture that can be joined by a path of at most three straight lines "
                + "through empty cells. The normal mode goes level after level against each level's clock; survival "
                + "plays board after board against one pool of time. Both modes save as you play.") + "\n");
        output.Write(".SH OPTIONS\n");
        foreach (var option in Options.all)
        {
            if (option.hidden) continue;
            output.Write(".TP\n\\fB" + Roff(option.name) + "\\fR" + (option.takesValue ? " \\fI" + Roff(option.valueName!) + "\\fR" : "") + "\n");
            var line = option.description;
            // The data dir's default is the player's own folder, not the one of whoever built the page.
            var value = option == Options.dataDir ? "$XDG_DATA_HOME/twinlink" : Help.Default(option);
            if (value != null) line += " [default: " + value + "]";
            output.Write(Roff(line) + "\n");
        }
        output.Write(".TP\n.B \\-h, \\-\\-help\nShow help and usage information\n");
        output.Write(".TP\n.B \\-\\-version\n" + Roff("Show the version, the rules version of recorded runs and the commit built") + "\n");
        output.Write(".SH EXIT STATUS\n" + Roff("0 when the game ends (the window closed, Quit, SIGTERM or Ctrl+C, or a run's limit reached), "
            + "1 when it cannot run (no display, an error, or another copy on the same data dir), 2 for a bad command line.") + "\n");
        output.Write(".SH FILES\n.TP\n.I $XDG_DATA_HOME/twinlink\n" + Roff("Saved games, settings, local leaderboards, recorded runs and the log (~/.local/share/twinlink when XDG_DATA_HOME is unset).")
            + "\n.TP\n.I $XDG_CACHE_HOME/twinlink\n" + Roff("The art and sound made at the first start; always safe to delete (~/.cache/twinlink when XDG_CACHE_HOME is unset).") + "\n");
    }

    /// <summary>Text as roff shows it literally: backslashes and hyphens escaped, no line read as a request.</summary>
    private static string Roff(string text)
    {
        var escaped = text.Replace("\\", "\\e").Replace("-", "\\-");
        return escaped.StartsWith('.') || escaped.StartsWith('\'') ? "\\&" + escaped : escaped;
    }
}
