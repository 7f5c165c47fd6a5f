using System.Globalization;
using System.Text;
using Twinlink.Engine;

namespace Twinlink.Desktop.Host;

/// <summary>The app's log: every debug line goes to a file in the data dir (and to stderr with
/// --verbose); <see cref="Tell"/> is for what a person at the terminal should read, and always
/// reaches stderr too.</summary>
public sealed class HostLog : ILog, IDisposable
{
    public const string FileName = "twinlink.log";

    /// <summary>A log grown past this is moved aside at start, so it never fills the disk.</summary>
    private const long KeepBytes = 1 << 20;

    private StreamWriter? file;
    private readonly string path;
    private readonly bool verbose;
    private readonly object gate = new();

    public HostLog(string dataDir, bool verbose)
    {
        this.verbose = verbose;
        path = Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length > KeepBytes) File.Move(path, path + ".old", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // Never a FIFO or a device planted in its place: the game would wait on it, or write into it.
        if (StoreFile.OpenAppend(path, out var why) is { } stream) file = new StreamWriter(stream) { AutoFlush = true };
        else Console.Error.WriteLine($"twinlink: cannot write the log {path}: {why}");
    }

    public void Log(string line)
    {
        var stamped = Stamped(line);
        lock (gate)
        {
            // Lines come from the thread pool too (service answers); a failing disk must not stop the game.
            ToFile(stamped);
            if (verbose) Console.Error.WriteLine(stamped);
        }
    }

    /// <summary>Writes a line to the file; a file that cannot take it (a full disk) ends the file's
    /// logging, with one line on stderr, so nothing retries it line after line or fails the exit.</summary>
    private void ToFile(string stamped)
    {
        if (file == null) return;
        try { file.WriteLine(stamped); }
        catch (IOException e)
        {
            Close();
            Console.Error.WriteLine($"twinlink: the log {path} cannot be written ({e.Message}); logging to it stops");
        }
    }

    private void Close()
    {
        try { file?.Dispose(); }
        catch (IOException) { }
        file = null;
    }

    /// <summary>This log as an <see cref="ILog"/> whose every line is told: for the stores, whose
    /// lines (a file kept aside, a disk that cannot be written) the player must see.</summary>
    public ILog told => toldLog ??= new Teller(this);

    private ILog? toldLog;

    private sealed class Teller(HostLog host) : ILog
    {
        public void Log(string line) { host.Tell(line); }
    }

    /// <summary>A line for the person who started the game.</summary>
    public void Tell(string line)
    {
        lock (gate)
        {
            ToFile(Stamped(line));
            Console.Error.WriteLine($"twinlink: {line}");
        }
    }

    // The time is put together from its numbers: formatting a time as a whole runs code that is
    // compiled at every start.
    private static string Stamped(string line)
    {
        var now = DateTime.Now;
        var c = CultureInfo.InvariantCulture;
        line = Printable.Escape(line);
        return new StringBuilder(24 + line.Length).Append("[twinlink ").Append(now.Hour.ToString("00", c)).Append(':').Append(now.Minute.ToString("00", c))
            .Append(':').Append(now.Second.ToString("00", c)).Append('.').Append(now.Millisecond.ToString("000", c)).Append("] ").Append(line).ToString();
    }

    public void Dispose()
    {
        lock (gate) Close();
    }
}

public static class LogExtensions
{
    /// <summary>A line for a person: on stderr through a <see cref="HostLog"/>, a plain log line elsewhere.</summary>
    public static void Tell(this ILog log, string line)
    {
        if (log is HostLog host) host.Tell(line);
        else log.Log(line);
    }
}
