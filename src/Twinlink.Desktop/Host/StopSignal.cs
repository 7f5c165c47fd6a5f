using System.Runtime.InteropServices;

namespace Twinlink.Desktop.Host;

/// <summary>SIGTERM and Ctrl+C end the run the way closing the window does: the game hears the
/// quit, saves, and the counters are printed. A second Ctrl+C kills the process as usual.</summary>
public sealed class StopSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile bool requestedField;

    public bool requested => requestedField;

    public static StopSignal Listen()
    {
        var s = new StopSignal();
        if (OperatingSystem.IsWindows()) return s;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            s.registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
            {
                if (s.requestedField) return;
                s.requestedField = true;
                ctx.Cancel = true;
            }));
        }
        return s;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
