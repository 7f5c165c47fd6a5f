namespace Twinlink.Desktop.Cli;

/// <summary>One option of the command line: its name, the value it takes (none for a switch) and its line in the help.</summary>
public sealed class CommandOption(string name, string? valueName, string description, bool hidden = false)
{
    /// <summary>Its place in <see cref="Options.all"/>, and so in a parse's values.</summary>
    public int index { get; internal set; }
    public string name { get; } = name;

    /// <summary>What the help calls its value (DIR, N, ...); null for a switch, which takes none.</summary>
    public string? valueName { get; } = valueName;
    public string description { get; } = description;

    /// <summary>Left out of the help.</summary>
    public bool hidden { get; } = hidden;

    public bool takesValue => valueName != null;
}
