using System.ComponentModel;
using System.Diagnostics;
using Twinlink.Engine;

namespace Twinlink.Desktop.Host;

/// <summary>Opens addresses with the desktop's handler (xdg-open). The address is passed as one
/// argument, never through a shell. A headless run only logs what it would open.</summary>
public sealed class DesktopAppControl : IAppControl
{
    private readonly ILog log;
    private readonly bool launch;

    public DesktopAppControl(string applicationId, ILog log, bool launch = true)
    {
        this.applicationId = applicationId;
        this.log = log;
        this.launch = launch;
    }

    public string applicationId { get; }

    /// <summary>The program that opens addresses; a test can point it elsewhere.</summary>
    public string opener { get; init; } = "xdg-open";

    public void OpenUri(string uri)
    {
        if (!launch)
        {
            log.Log($"open {uri}: not opened in a headless run");
            return;
        }
        try
        {
            var start = new ProcessStartInfo(opener)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add(uri);
            var p = Process.Start(start);
            if (p == null)
            {
                log.Log($"open {uri}: {opener} did not start");
                return;
            }
            // Reap it in the background and report a handler that refused, without holding up the frame.
            _ = Task.Run(async () =>
            {
                try
                {
                    var err = await p.StandardError.ReadToEndAsync();
                    await p.StandardOutput.ReadToEndAsync();
                    await p.WaitForExitAsync();
                    if (p.ExitCode != 0)
                        log.Log($"open {uri}: {opener} exited with {p.ExitCode}{(err.Length > 0 ? ": " + err.Trim().Split('\n')[0] : "")}");
                }
                catch (Exception e) { log.Log($"open {uri}: {e.Message}"); }
                finally { p.Dispose(); }
            });
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            log.Log($"open {uri}: cannot run {opener} ({e.Message})");
        }
    }
}
