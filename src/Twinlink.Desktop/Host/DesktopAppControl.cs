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

    private readonly Dictionary<string, bool> handlers = new();

    /// <summary>Whether the opener is there and something is registered for the address's scheme
    /// (asked once per scheme, of xdg-mime): xdg-open itself only fails later, out of sight.</summary>
    public bool CanOpen(string uri)
    {
        if (!launch) return true;
        var colon = uri.IndexOf(':');
        var scheme = colon > 0 ? uri[..colon].ToLowerInvariant() : "";
        if (handlers.TryGetValue(scheme, out var known)) return known;
        var ok = OnPath(opener) && (scheme is "" or "file" || HasSchemeHandler(scheme));
        if (!ok) log.Log($"open {uri}: no handler for {(scheme.Length > 0 ? scheme + ": addresses" : "it")} ({opener}{(OnPath(opener) ? "" : " is not installed")})");
        handlers[scheme] = ok;
        return ok;
    }

    private static bool OnPath(string program)
    {
        if (program.Contains('/')) return File.Exists(program);
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, program))) return true;
        return false;
    }

    private static bool HasSchemeHandler(string scheme)
    {
        // Without xdg-mime there is no way to ask; xdg-open gets its chance.
        if (!OnPath("xdg-mime")) return true;
        try
        {
            var start = new ProcessStartInfo("xdg-mime") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "query", "default", "x-scheme-handler/" + scheme }) start.ArgumentList.Add(a);
            using var p = Process.Start(start);
            if (p == null) return true;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(2000))
            {
                p.Kill();
                return true;
            }
            return p.ExitCode == 0 && output.Result.Trim().Length > 0;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return true;
        }
    }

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
