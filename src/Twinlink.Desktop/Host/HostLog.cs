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

    private readonly StreamWriter? file;
    private readonly bool verbose;
    private readonly object gate = new();

    public HostLog(string dataDir, bool verbose)
    {
        this.verbose = verbose;
        var path = Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length > KeepBytes) File.Move(path, path + ".old", overwrite: true);
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            file = new StreamWriter(new FileStream(path, options)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"twinlink: cannot write the log {path}: {e.Message}");
        }
    }

    public void Log(string line)
    {
        var stamped = Stamped(line);
        lock (gate)
        {
            // Lines come from the thread pool too (service answers); a failing disk must not stop the game.
            try { file?.WriteLine(stamped); }
            catch (IOException) { }
            if (verbose) Console.Error.WriteLine(stamped);
        }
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
            try { file?.WriteLine(Stamped(line)); }
            catch (IOException) { }
            Console.Error.WriteLine($"twinlink: {line}");
        }
    }

    // The time is put together from its numbers: formatting a time as a whole runs code that is
    // compiled at every start.
    private static string Stamped(string line)
    {
        var now = DateTime.Now;
        var c = CultureInfo.InvariantCulture;
        return new StringBuilder(24 + line.Length).Append("[twinlink ").Append(now.Hour.ToString("00", c)).Append(':').Append(now.Minute.ToString("00", c))
            .Append(':').Append(now.Second.ToString("00", c)).Append('.').Append(now.Millisecond.ToString("000", c)).Append("] ").Append(line).ToString();
    }

    public void Dispose()
    {
        lock (gate) file?.Dispose();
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
