using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Twinlink.Engine;

/// <summary>One copy of the game per data dir: an advisory lock on a lock file in it, held as long
/// as the process lives and dropped by the kernel when it dies, however it dies. The holder also
/// clears the temporary files a killed copy left behind.</summary>
public sealed class DataDirLock : IDisposable
{
    public const string FileName = "twinlink.lock";

    private readonly SafeFileHandle? folder;
    private readonly SafeFileHandle? handle;
    private readonly FileStream? stream;

    private DataDirLock(SafeFileHandle? folder, SafeFileHandle? handle, FileStream? stream)
    {
        this.folder = folder;
        this.handle = handle;
        this.stream = stream;
    }

    /// <summary>Takes the lock; null with a sentence for the player when another copy holds it
    /// (<paramref name="heldByAnother"/>) or it cannot be taken at all, when this copy must not run
    /// either: it could not tell whether another one does. The lock is on the data dir itself, which
    /// a lock file broken in its place (a folder, an immutable file) or a read-only disk cannot
    /// defeat; the lock file beside it names the holder, and is locked too, as copies before this
    /// one only locked that.</summary>
    public static DataDirLock? TryTake(string dataDir, out string why, out bool heldByAnother)
    {
        why = "";
        heldByAnother = false;
        var path = Path.Combine(dataDir, FileName);
        if (!Posix.available) return TakeManaged(path, dataDir, out why, out heldByAnother);
        var folder = Posix.OpenFolder(dataDir, out var errno);
        if (folder.IsInvalid)
        {
            folder.Dispose();
            why = $"the data dir {dataDir} cannot be locked ({Posix.Describe(errno)}), so another copy could be running on it";
            return null;
        }
        if (!Posix.TryLock(folder, out errno))
        {
            folder.Dispose();
            heldByAnother = errno == Posix.EWOULDBLOCK;
            why = heldByAnother ? HeldMessage(dataDir, path) : $"the data dir {dataDir} cannot be locked ({Posix.Describe(errno)}), so another copy could be running on it";
            return null;
        }
        var handle = Posix.OpenForLock(path, out _);
        if (handle.IsInvalid)
        {
            // The folder's lock is the one that counts; without the file the holder goes unnamed.
            handle.Dispose();
            handle = null;
        }
        else if (!Posix.TryLock(handle, out errno))
        {
            handle.Dispose();
            if (errno == Posix.EWOULDBLOCK)
            {
                folder.Dispose();
                heldByAnother = true;
                why = HeldMessage(dataDir, path);
                return null;
            }
            handle = null;
        }
        if (handle != null)
        {
            try
            {
                // Who holds it, for the message a second copy shows; the lock itself is what counts.
                RandomAccess.SetLength(handle, 0);
                RandomAccess.Write(handle, Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"), 0);
            }
            catch (Exception e) when (e is IOException or NotSupportedException or UnauthorizedAccessException) { }
        }
        AtomicFile.RemoveLeftovers(dataDir);
        return new DataDirLock(folder, handle, null);
    }

    private static string HeldMessage(string dataDir, string path) =>
        $"another copy of Twinlink is already running on {dataDir}{Holder(path)}; close it first, or give this one its own --data-dir";

    private static DataDirLock? TakeManaged(string path, string dataDir, out string why, out bool heldByAnother)
    {
        why = "";
        heldByAnother = false;
        try
        {
            var held = new DataDirLock(null, null, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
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
        folder?.Dispose();
        stream?.Dispose();
    }
}
