using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Twinlink.WindowTests.Harness;

/// <summary>A running twinlink process with its output collected as it comes.</summary>
public sealed class TwinlinkProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder error = new();
    private RunResult? result;

    public TwinlinkProcess(ProcessStartInfo start)
    {
        process = Process.Start(start) ?? throw new InvalidOperationException("twinlink did not start");
        process.StandardInput.Close();
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (error) error.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int pid => process.Id;

    public bool hasExited => process.HasExited;

    /// <summary>What it wrote to stderr so far.</summary>
    public string stderrSoFar
    {
        get { lock (error) return error.ToString(); }
    }

    /// <summary>Waits for the end; kills it and throws when it does not end in time.</summary>
    public RunResult WaitForExit(TimeSpan timeout)
    {
        if (result != null) return result;
        if (!process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException($"twinlink did not end within {timeout.TotalSeconds:0} s\n{Collected(-1)}");
        }
        process.WaitForExit(); // drains the output readers
        result = Collected(process.ExitCode);
        return result;
    }

    /// <summary>Asks it to end as closing the window would (SIGTERM), then waits.</summary>
    public RunResult Stop(TimeSpan timeout)
    {
        if (!process.HasExited) kill(process.Id, SIGTERM);
        return WaitForExit(timeout);
    }

    /// <summary>Sends a signal (15 SIGTERM, 2 SIGINT, 9 SIGKILL) without waiting.</summary>
    public void Signal(int signal)
    {
        if (!process.HasExited) kill(process.Id, signal);
    }

    private RunResult Collected(int exitCode)
    {
        lock (output) lock (error) return new RunResult(exitCode, output.ToString(), error.ToString());
    }

    private void Kill()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        process.WaitForExit(5000);
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }

    private const int SIGTERM = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
