using System.Runtime.InteropServices;

namespace Twinlink.Desktop.Audio;

/// <summary>Points the process's standard error at /dev/null for a moment. The sound library
/// writes a screenful of its own complaints to fd 2 when there is no sound card; the game says it
/// in one line instead.</summary>
public sealed partial class QuietStderr : IDisposable
{
    private const int StderrFd = 2;
    private const int O_WRONLY = 1;
    private readonly int saved = -1;

    public QuietStderr()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Console.Error.Flush();
            var devNull = open("/dev/null", O_WRONLY);
            if (devNull < 0) return;
            saved = dup(StderrFd);
            if (saved >= 0) dup2(devNull, StderrFd);
            close(devNull);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
    }

    public void Dispose()
    {
        if (saved < 0) return;
        dup2(saved, StderrFd);
        close(saved);
    }

    // Generated marshalling: compiled ahead, where the runtime's stubs are compiled at every start.
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
