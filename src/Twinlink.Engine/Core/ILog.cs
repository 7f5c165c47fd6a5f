namespace Twinlink.Engine;

/// <summary>The debug log: one line of text per call.</summary>
public interface ILog
{
    void Log(string line);
}

/// <summary>Keeps every line; tests read them back.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> lines = new();
    public IReadOnlyList<string> Lines => lines;
    public void Log(string line) { lines.Add(line); }
}

/// <summary>Writes each line to standard error with a timestamp.</summary>
public sealed class ConsoleLog : ILog
{
    public void Log(string line) { Console.Error.WriteLine($"[twinlink {DateTime.Now:HH:mm:ss.fff}] {line}"); }
}

/// <summary>Drops every line.</summary>
public sealed class NullLog : ILog
{
    public static readonly NullLog Instance = new();
    public void Log(string line) { }
}
