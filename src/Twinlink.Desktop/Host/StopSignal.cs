using System.Runtime.InteropServices;

namespace Twinlink.Desktop.Host;

/// <summary>SIGTERM (logout, shutdown, a service manager) and Ctrl+C are the app quitting, as
/// closing the window is: the game hears the quit, saves, and the process exits 0. Further
/// signals wait for that final save instead of cutting it off; they stay caught until the
/// process ends, so none lands between the save and the exit.</summary>
public sealed class StopSignal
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
                s.requestedField = true;
                ctx.Cancel = true;
            }));
        }
        return s;
    }
}
