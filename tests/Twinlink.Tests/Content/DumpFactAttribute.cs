namespace Twinlink.Tests.Content;

/// <summary>A dump of generated content to look at or listen to, not a check: it runs only when the
/// named variable gives the folder to write to, and shows as skipped, with the way to run it, otherwise.</summary>
public sealed class DumpFactAttribute : FactAttribute
{
    public DumpFactAttribute(string variable)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(variable)))
            Skip = $"writes files only: set {variable} to a folder to run it";
    }
}
