using System.Diagnostics;
using System.Text;

namespace Twinlink.WindowTests.Harness;

/// <summary>What a finished program left behind.</summary>
public sealed record RunResult(int exitCode, string stdout, string stderr)
{
    public string[] stdoutLines => stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public override string ToString() => $"exit {exitCode}\n--- stdout\n{stdout}\n--- stderr\n{stderr}";
}

/// <summary>Runs the X tools the tests drive the window with, without a shell.</summary>
public static class Tools
{
    /// <summary>Starts a helper that prints one line once it is ready (a display number, a bus
    /// address); gives the line, or none when it did not come in time.</summary>
    public static (Process process, string? line) StartForLine(string program, IEnumerable<string> args, TimeSpan wait)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        return (process, line.Wait(wait) && !string.IsNullOrWhiteSpace(line.Result) ? line.Result.Trim() : null);
    }

    /// <summary>Ends a helper process a test started (a server, a bus) and waits a moment for it.</summary>
    public static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }

    /// <summary>True when <paramref name="program"/> is found on PATH.</summary>
    public static bool OnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, program))) return true;
        return false;
    }

    public static RunResult Run(string program, IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string>? env = null)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) start.Environment[k] = v;
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        p.StandardInput.Close();
        var output = new StringBuilder();
        var error = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (error) error.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish in {timeout.TotalSeconds:0} s\n{output}\n{error}");
        }
        p.WaitForExit();
        return new RunResult(p.ExitCode, output.ToString(), error.ToString());
    }

    /// <summary>Runs an xdotool command on a display; throws with its output when it fails.</summary>
    public static string XdoTool(string display, params string[] args)
    {
        var r = Run("xdotool", args, TimeSpan.FromSeconds(60), new Dictionary<string, string> { ["DISPLAY"] = display });
        if (r.exitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {r}");
        return r.stdout.Trim();
    }
}
