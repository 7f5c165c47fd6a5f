namespace Twinlink.Desktop.Cli;

/// <summary>The words of a command line sorted onto the options, before any value is checked.</summary>
public sealed class ParsedArguments
{
    private readonly string?[] values = new string?[Options.all.Length];
    private readonly bool[] switches = new bool[Options.all.Length];

    /// <summary>-h, -?, --help (or /h, /?, -help) was given, wherever it stood.</summary>
    public bool helpAsked { get; private set; }

    /// <summary>--version was given, on its own.</summary>
    public bool versionAsked { get; private set; }

    /// <summary>The first reason the words cannot be sorted, or null.</summary>
    public string? error { get; private set; }

    /// <summary>The value given to an option that takes one, or null when it was not given.</summary>
    public string? Value(CommandOption option) => values[option.index];

    /// <summary>Whether a switch was given (and not given as "false").</summary>
    public bool IsSet(CommandOption option) => switches[option.index];

    /// <summary>Sorts <paramref name="args"/>: "--name value", "--name=value" (or "--name:value"), and
    /// switches, which may be followed by true or false. Words are never read as files: "@bob" is a word.</summary>
    public static ParsedArguments Parse(string[] args)
    {
        var parsed = new ParsedArguments();
        var ended = false;
        for (var i = 0; i < args.Length; i++)
        {
            var word = args[i];
            if (ended)
            {
                parsed.Fail(Unexpected(word));
                continue;
            }
            if (word == "--")
            {
                // What follows is no option; twinlink takes no other arguments, so anything after it is refused.
                ended = true;
                continue;
            }
            if (IsHelp(word))
            {
                parsed.helpAsked = true;
                continue;
            }
            if (word == "--version")
            {
                if (args.Length == 1) parsed.versionAsked = true;
                else parsed.Fail("--version goes on its own, without other options");
                continue;
            }
            if (!word.StartsWith("--", StringComparison.Ordinal))
            {
                parsed.Fail(word.Length > 1 && word[0] == '-' ? "unknown option '" + word + "'" : Unexpected(word));
                continue;
            }
            var name = NameOf(word);
            var option = Options.Find(name);
            if (option == null)
            {
                parsed.Fail(name is "--help" or "--version" ? name.ToString() + " takes no value" : "unknown option '" + name.ToString() + "'");
                continue;
            }
            string? inline = name.Length < word.Length ? word.Substring(name.Length + 1) : null;
            if (option.takesValue)
            {
                // A second value would silently win over the first; a switch said twice means the same thing.
                if (parsed.values[option.index] != null) parsed.Fail(option.name + " is given twice");
                if (inline != null) parsed.values[option.index] = inline;
                else if (i + 1 < args.Length && !IsOptionWord(args[i + 1])) parsed.values[option.index] = args[++i];
                else parsed.Fail(option.name + " needs a value: " + option.name + " " + option.valueName);
                continue;
            }
            var setting = inline;
            if (setting == null && i + 1 < args.Length && IsTrueOrFalse(args[i + 1])) setting = args[++i];
            if (setting == null) parsed.switches[option.index] = true;
            else if (IsTrueOrFalse(setting)) parsed.switches[option.index] = setting.Equals("true", StringComparison.OrdinalIgnoreCase);
            else parsed.Fail(option.name + " is a switch and takes no value, not '" + setting + "'");
        }
        return parsed;
    }

    private void Fail(string why) => error ??= why;

    private static string Unexpected(string word) => "unexpected argument '" + word + "': twinlink takes options only";

    private static bool IsHelp(string word) => word is "-h" or "-?" or "--help" or "/h" or "/?" or "-help";

    private static bool IsTrueOrFalse(string word) =>
        word.Equals("true", StringComparison.OrdinalIgnoreCase) || word.Equals("false", StringComparison.OrdinalIgnoreCase);

    /// <summary>A word that is an option of its own, so it cannot be the value of the one before it:
    /// "--player --headless" leaves the name out; "--seed -5" is a seed.</summary>
    private static bool IsOptionWord(string word)
    {
        if (word is "--" or "--version" || IsHelp(word)) return true;
        return word.StartsWith("--", StringComparison.Ordinal) && Options.Find(NameOf(word)) != null;
    }

    /// <summary>"--name" of "--name", "--name=value" or "--name:value".</summary>
    private static ReadOnlySpan<char> NameOf(string word)
    {
        var split = word.AsSpan(2).IndexOfAny('=', ':');
        return split < 0 ? word.AsSpan() : word.AsSpan(0, split + 2);
    }
}
