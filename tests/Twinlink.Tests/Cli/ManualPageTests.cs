using Twinlink.Desktop.Cli;

namespace Twinlink.Tests.Cli;

/// <summary>twinlink(6) as the package installs it, read as roff and as the words a reader sees.</summary>
public class ManualPageTests
{
    [Fact]
    public void The_manual_lists_every_option_of_the_help_with_its_text_and_no_line_roff_would_take_as_a_request()
    {
        var page = new StringWriter();
        ManualPage.Write(page);
        var text = page.ToString();
        var lines = text.Split('\n');

        Assert.StartsWith(".TH TWINLINK 6 ", text);
        foreach (var option in Options.all)
        {
            var shown = lines.Any(l => l.StartsWith("\\fB" + option.name.Replace("-", "\\-") + "\\fR", StringComparison.Ordinal));
            Assert.Equal(!option.hidden, shown);
            if (!option.hidden) Assert.Contains(option.description.Replace("-", "\\-"), text);
        }
        Assert.Contains("[default: " + Help.WindowDefault.Replace("-", "\\-") + "]", text);
        // A builder's home folder never lands in the page; the player's own folder is named.
        Assert.DoesNotContain(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) + "/", text);
        Assert.All(lines.Where(l => l.Length > 0 && !l.StartsWith('.')), l => Assert.False(l.StartsWith('\'')));
        Assert.All(lines.Where(l => l.StartsWith('.')), l => Assert.Matches(@"^\.(TH|SH|TP|PP|B|I|RI) ?", l));
    }
}
