using System.Runtime.InteropServices;

namespace Twinlink.Desktop.Audio;

/// <summary>Points the process's standard error at /dev/null for a moment. The sound library
/// writes a screenful of its own complaints to fd 2 when there is no sound card; the game says it
/// in one line instead.</summary>
public sealed class QuietStderr : IDisposable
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

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup2(int from, int to);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
