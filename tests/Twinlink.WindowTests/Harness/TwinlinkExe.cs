using System.Diagnostics;

namespace Twinlink.WindowTests.Harness;

/// <summary>Finds the built twinlink program and runs it to the end.</summary>
public static class TwinlinkExe
{
    private static readonly Lazy<(string program, string[] prefix)> located = new(Locate);

    /// <summary>The Desktop build of the same configuration as these tests (TWINLINK_EXE overrides it).</summary>
    public static (string program, string[] prefix) command => located.Value;

    private static (string program, string[] prefix) Locate()
    {
        var overridden = Environment.GetEnvironmentVariable("TWINLINK_EXE");
        if (!string.IsNullOrEmpty(overridden)) return (overridden, Array.Empty<string>());
        // The tests run from tests/Twinlink.WindowTests/bin/<configuration>/<framework>/.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Twinlink.slnx"))) root = root.Parent;
        if (root == null) throw new FileNotFoundException($"no Twinlink.slnx above {AppContext.BaseDirectory}");
        var output = Path.Combine(root.FullName, "src", "Twinlink.Desktop", "bin", configuration, framework);
        var apphost = Path.Combine(output, OperatingSystem.IsWindows() ? "twinlink.exe" : "twinlink");
        if (File.Exists(apphost)) return (apphost, Array.Empty<string>());
        var dll = Path.Combine(output, "twinlink.dll");
        if (File.Exists(dll)) return ("dotnet", new[] { dll });
        throw new FileNotFoundException($"twinlink is not built in {output}");
    }

    private static readonly Lazy<string> TestCache = new(() =>
    {
        var dir = Directory.CreateTempSubdirectory("twinlink-test-cache-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        };
        return dir;
    });

    public static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var (program, prefix) = command;
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in prefix.Concat(args)) start.ArgumentList.Add(a);
        // Never the user's cache: one of the test run's own, shared by its runs so later ones start warm.
        start.Environment["XDG_CACHE_HOME"] = TestCache.Value;
        if (env != null)
        {
            foreach (var (k, v) in env)
            {
                if (v == null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        }
        return start;
    }

    /// <summary>Runs twinlink with these arguments until it ends (no window unless a DISPLAY is given in <paramref name="env"/>).</summary>
    public static RunResult Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, TimeSpan? timeout = null)
    {
        using var p = new TwinlinkProcess(StartInfo(args, env));
        return p.WaitForExit(timeout ?? TimeSpan.FromSeconds(60));
    }
}
