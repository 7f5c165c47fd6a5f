using System.Runtime.InteropServices;

namespace Twinlink.Desktop.Host;

/// <summary>SIGTERM (logout, shutdown, a service manager), SIGHUP (the terminal closed), SIGQUIT,
/// SIGUSR1 and Ctrl+C are the app quitting, as closing the window is: the game hears the quit,
/// saves, and the process exits 0. They are caught before anything else of the program runs.
/// Further signals wait for that final save instead of cutting it off; they stay caught until the
/// process ends, so none lands between the save and the exit.</summary>
public sealed class StopSignal
{
    /// <summary>SIGUSR1 has no name of its own in .NET; its number is the same on every Linux architecture .NET runs on.</summary>
    private const PosixSignal SIGUSR1 = (PosixSignal)10;

    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile bool requestedField;

    public bool requested => requestedField;

    public static StopSignal Listen()
    {
        var s = new StopSignal();
        if (OperatingSystem.IsWindows()) return s;
        var signals = new List<PosixSignal> { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT };
        if (OperatingSystem.IsLinux()) signals.Add(SIGUSR1);
        foreach (var signal in signals)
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
