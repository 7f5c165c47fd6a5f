using System.Diagnostics;

namespace Twinlink.Server.Tests.Support;

/// <summary>A headless chromium, found on PATH or named by TWINLINK_CHROMIUM; tests that need it
/// are skipped with what to install when there is none.</summary>
public static class Chromium
{
    public static string? path
    {
        get
        {
            if (Environment.GetEnvironmentVariable("TWINLINK_CHROMIUM") is { Length: > 0 } set) return File.Exists(set) ? set : null;
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
                foreach (var name in new[] { "chromium", "chromium-browser" })
                    if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
            return null;
        }
    }

    /// <summary>The page's DOM after it loaded, as chromium serialises it.</summary>
    public static string DumpDom(string url)
    {
        var profile = Directory.CreateTempSubdirectory("twinlink-chromium-").FullName;
        try
        {
            var start = new ProcessStartInfo(path!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
                         "--disable-component-update", "--disable-sync", $"--user-data-dir={profile}" })
                start.ArgumentList.Add(a);
            // Chromium will not start as root without it; it is never passed for a user.
            if (Environment.UserName == "root" || GetEuid() == 0) start.ArgumentList.Add("--no-sandbox");
            start.ArgumentList.Add("--dump-dom");
            start.ArgumentList.Add(url);
            using var p = Process.Start(start)!;
            var dom = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(60_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("chromium did not finish within 60 s");
            }
            return dom.Result;
        }
        finally
        {
            try { Directory.Delete(profile, recursive: true); }
            catch (IOException) { }
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEuid();
}

public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (Chromium.path == null) Skip = "no chromium: apt-get install chromium (or set TWINLINK_CHROMIUM to a chromium binary)";
    }
}
