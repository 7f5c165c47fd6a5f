using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Twinlink.Engine;

/// <summary>One copy of the game per data dir: an advisory lock on a lock file in it, held as long
/// as the process lives and dropped by the kernel when it dies, however it dies. The holder also
/// clears the temporary files a killed copy left behind.</summary>
public sealed class DataDirLock : IDisposable
{
    public const string FileName = "twinlink.lock";

    private readonly SafeFileHandle? handle;
    private readonly FileStream? stream;

    private DataDirLock(SafeFileHandle? handle, FileStream? stream)
    {
        this.handle = handle;
        this.stream = stream;
    }

    /// <summary>Takes the lock; null with a sentence for the player when another copy holds it
    /// (<paramref name="heldByAnother"/>) or the lock file cannot be used: a read-only or full data
    /// dir, where no save can land either, so nothing is lost by running without it.</summary>
    public static DataDirLock? TryTake(string dataDir, out string why, out bool heldByAnother)
    {
        why = "";
        heldByAnother = false;
        var path = Path.Combine(dataDir, FileName);
        if (!Posix.available) return TakeManaged(path, dataDir, out why, out heldByAnother);
        var handle = Posix.OpenForLock(path, out var errno);
        if (handle.IsInvalid)
        {
            why = $"the lock file {path} cannot be opened ({Posix.Describe(errno)})";
            handle.Dispose();
            return null;
        }
        if (!Posix.TryLock(handle, out errno))
        {
            handle.Dispose();
            heldByAnother = errno == Posix.EWOULDBLOCK;
            why = heldByAnother
                ? $"another copy of Twinlink is already running on {dataDir}{Holder(path)}; close it first, or give this one its own --data-dir"
                : $"the lock file {path} cannot be locked ({Posix.Describe(errno)})";
            return null;
        }
        try
        {
            // Who holds it, for the message a second copy shows; the lock itself is what counts.
            RandomAccess.SetLength(handle, 0);
            RandomAccess.Write(handle, Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"), 0);
        }
        catch (Exception e) when (e is IOException or NotSupportedException or UnauthorizedAccessException) { }
        AtomicFile.RemoveLeftovers(dataDir);
        return new DataDirLock(handle, null);
    }

    private static DataDirLock? TakeManaged(string path, string dataDir, out string why, out bool heldByAnother)
    {
        why = "";
        heldByAnother = false;
        try
        {
            var held = new DataDirLock(null, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            AtomicFile.RemoveLeftovers(dataDir);
            return held;
        }
        catch (IOException e)
        {
            heldByAnother = File.Exists(path);
            why = heldByAnother ? $"another copy of Twinlink is already running on {dataDir} ({e.Message})" : $"the lock file {path} cannot be opened ({e.Message})";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            why = $"the lock file {path} cannot be opened ({e.Message})";
            return null;
        }
    }

    private static string Holder(string path)
    {
        var text = StoreFile.Read(path, out var bytes, out _) == StoreFile.ReadResult.Read ? Encoding.ASCII.GetString(bytes).Trim() : "";
        return int.TryParse(text, out var pid) ? $" (process {pid})" : "";
    }

    public void Dispose()
    {
        handle?.Dispose();
        stream?.Dispose();
    }
}
