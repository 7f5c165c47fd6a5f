namespace Twinlink.Engine;

/// <summary>The app's store: one JSON file, written atomically (temporary file, flushed to disk,
/// renamed over the old one, folder flushed), readable by the user only. A file that cannot be
/// read is moved aside, one line is logged, and the store starts empty: the bad file is kept.</summary>
public sealed class FilePreferenceStore : PreferenceValues
{
    private const int FormatVersion = 1;
    private readonly ILog log;

    public FilePreferenceStore(string path, ILog log)
    {
        this.path = Path.GetFullPath(path);
        this.log = log;
        Load();
    }

    public string path { get; }

    /// <summary>Where the last unreadable file was moved, if one was.</summary>
    public string? setAsidePath { get; private set; }

    /// <summary>Test hook: throws after the temporary file is written, as a crash before the rename would.</summary>
    internal bool crashBeforeRename { get; set; }

    private void Load()
    {
        var outcome = StoreFile.Load<Dictionary<string, object>>(path, TryParse, log, "preferences", out var parsed, out var keptAs);
        setAsidePath = keptAs;
        // A bad file that is still in place must not be replaced by the next save.
        if (outcome == StoreLoad.Stuck) savesOff = true;
        if (parsed != null) foreach (var kv in parsed) values[kv.Key] = kv.Value;
    }

    private bool savesOff;

    internal static bool TryParse(byte[] bytes, out Dictionary<string, object> result, out string why) =>
        PrefsJson.TryParse(bytes, out result, out why);

    internal byte[] Serialize() => PrefsJson.Write(FormatVersion, values);

    /// <summary>When set, a save hands its bytes to this writer and returns at once (a failure is logged when it happens).</summary>
    public QueuedFileWriter? writer { get; init; }

    public override bool Save()
    {
        saveCount++;
        if (savesOff) return false;
        byte[] bytes;
        try
        {
            bytes = Serialize();
        }
        catch (ArgumentException e)
        {
            // A key or string holding text JSON cannot encode (a lone surrogate).
            SaveFailed(e);
            return false;
        }
        if (writer != null)
        {
            writer.Write(path, bytes, SaveFailed);
            return true;
        }
        try
        {
            AtomicFile.Write(path, bytes, crashBeforeRename);
            failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveFailed(e);
            return false;
        }
    }

    // A full disk or a read-only folder fails every save: it is said once (until a direct save works
    // again). Called on the writer's thread too.
    private volatile bool failing;

    private void SaveFailed(Exception e)
    {
        if (failing) return;
        failing = true;
        log.Log($"preferences: could not save {path} ({e.Message}); the values stay in memory and saving goes on trying");
    }
}
