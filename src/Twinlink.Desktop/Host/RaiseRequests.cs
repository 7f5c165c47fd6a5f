using Raylib_cs;
using Twinlink.Engine;

namespace Twinlink.Desktop.Host;

/// <summary>A second copy started on the same data dir asks the running one to come to the front:
/// it writes a small file there, which the running copy notices (a watcher on the folder, and a look
/// once a second in case the watcher missed it), deletes, and answers by restoring and focusing its
/// window.</summary>
public sealed class RaiseRequests : IDisposable
{
    public const string FileName = "twinlink.raise";

    private readonly string path;
    private readonly ILog log;
    private readonly FileSystemWatcher? watcher;
    private volatile bool asked;
    private double lastLook = double.NegativeInfinity;

    public RaiseRequests(string dataDir, ILog log)
    {
        path = Path.Combine(dataDir, FileName);
        this.log = log;
        // A request left from a copy long gone is not a request.
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try
        {
            watcher = new FileSystemWatcher(dataDir, FileName) { NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite };
            watcher.Created += (_, _) => asked = true;
            watcher.Changed += (_, _) => asked = true;
            watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            watcher = null;
        }
    }

    /// <summary>The second copy's side: asks the running copy to show itself. False when the request cannot be written.</summary>
    public static bool Ask(string dataDir)
    {
        try
        {
            File.WriteAllText(Path.Combine(dataDir, FileName), Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Called once a frame: brings the window to the front when a request came.</summary>
    public void Answer(double now)
    {
        if (!asked)
        {
            if (now - lastLook < 1) return;
            lastLook = now;
            if (!File.Exists(path)) return;
        }
        asked = false;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
        log.Log("brought to the front by a second copy");
    }

    public void Dispose() { watcher?.Dispose(); }
}
