/*
 * Runs the built server and game as separate dotnet processes, for tests that need real process
 * starts, exits and kills. RunGame waits for the game to end within a limit, while a ServerProcess
 * stays up until Kill or Dispose. Its constructor calls Start, which returns only once the health
 * endpoint has answered with success. Data dir, database, port and extra arguments stay fixed for
 * the object's life, so Kill followed by Start brings the server back on the same store and URL.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Twinlink.Server.Tests.Support;

/// <summary>The built programs, run as their own processes: the server and the game.</summary>
public static class Programs
{
    public static string serverDll => Path.Combine(AppContext.BaseDirectory, "twinlink-server.dll");

    /// <summary>The Desktop build of the same configuration as these tests.</summary>
    public static string gameDll
    {
        // The last two folders of the test output path are reused for the game: tests in
        // bin/Debug/F look for src/Twinlink.Desktop/bin/Debug/F/twinlink.dll under the folder that
        // holds Twinlink.slnx.
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var root = here;
            while (root != null && !File.Exists(Path.Combine(root.FullName, "Twinlink.slnx"))) root = root.Parent;
            if (root == null) throw new FileNotFoundException($"no Twinlink.slnx above {AppContext.BaseDirectory}");
            return Path.Combine(root.FullName, "src", "Twinlink.Desktop", "bin", here.Parent!.Name, here.Name, "twinlink.dll");
        }
    }

    public static int FreePort()
    {
        // Port 0 lets the system choose a free port, which must be read before Stop, while the
        // listener is still bound.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public static ProcessStartInfo Dotnet(string dll, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return start;
    }

    /// <summary>Runs the game to its end; its stdout and the exit code.</summary>
    public static (int code, string output, string errors) RunGame(IEnumerable<string> args, TimeSpan limit)
    {
        using var p = Process.Start(Dotnet(gameDll, args))!;
        // Both pipes are drained while the game runs; if one filled up, the game would block on
        // writing and the wait would run into the limit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"twinlink did not end within {limit.TotalSeconds} s");
        }
        return (p.ExitCode, output.Result, errors.Result);
    }
}

/// <summary>A server process of its own on a free loopback port, stopped (killed by its id) at dispose.</summary>
public sealed class ServerProcess : IDisposable
{
    private Process? process;
    public readonly string dataDir;
    public readonly string? db;
    public readonly int port;
    private readonly StringWriter log = new();
    private readonly string[] extra;

    public ServerProcess(string dataDir, string? db = null, int? port = null, params string[] extra)
    {
        this.dataDir = dataDir;
        this.db = db;
        this.extra = extra;
        this.port = port ?? Programs.FreePort();
        Start();
    }

    public string url => $"http://127.0.0.1:{port}";

    /// <summary>
    /// Call it again only after Kill: it overwrites the process field, the one handle by which Kill
    /// can end the earlier server.
    /// </summary>
    public void Start()
    {
        var args = new List<string> { "--urls", url, "--data-dir", dataDir, "--replay-workers", "1" };
        if (db != null) args.AddRange(new[] { "--db", db });
        args.AddRange(extra);
        var p = Process.Start(Programs.Dotnet(Programs.serverDll, args))!;
        // These handlers run on other threads, hence the lock shared with the output property. The
        // log is kept across restarts.
        p.OutputDataReceived += (_, e) => { lock (log) log.WriteLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (log) log.WriteLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Set before the wait for health, so that Dispose can still end a restarted server that
        // never answers.
        process = p;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            // A server that died is reported at once with its log, not after the full 60 s.
            if (p.HasExited) throw new InvalidOperationException($"the server stopped at start: {output}");
            try
            {
                // Result wraps a refused connection or the 2 s timeout in an AggregateException;
                // that and an error status both lead to another try 100 ms later.
                if (http.GetAsync(url + "/v1/health").Result.IsSuccessStatusCode) return;
            }
            catch (AggregateException)
            {
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"the server did not answer within 60 s: {output}");
    }

    public string output
    {
        get
        {
            lock (log) return log.ToString();
        }
    }

    /// <summary>Ends the process at once, as a crash or a pulled plug would.</summary>
    public void Kill()
    {
        // Makes a second call harmless, as when a test kills the server and Dispose follows.
        if (process == null) return;
        if (!process.HasExited) process.Kill();
        // Waits for the exit, so that a following Start does not meet the old process still
        // holding the port or data files.
        process.WaitForExit(10_000);
        process.Dispose();
        process = null;
    }

    public void Dispose() => Kill();
}
