using System.Globalization;
using Twinlink.Engine;

namespace Twinlink.Game.Runs;

/// <summary>The runs folder of the data dir: one file per run, named by when it began, the newest
/// <see cref="Keep"/> kept. A run that set a personal best is marked in its name and kept always.</summary>
public sealed partial class RunsFolder
{
    public const int Keep = 50;
    public const string BestMark = "-best";
    private const string BestsFile = "bests.txt";

    public RunsFolder(string path) { this.path = path; }

    public static RunsFolder In(string dataDir) => new(Path.Combine(dataDir, "runs"));

    public string path { get; }

    /// <summary>A name for a new run: when it began, or just after the newest run when the clock
    /// stands behind it (it was ahead once), so the names sort in the order the runs were written.</summary>
    public string NewRunPath(string mode, DateTimeOffset at)
    {
        Directory.CreateDirectory(path);
        var stamp = at.UtcDateTime.ToString(StampFormat, CultureInfo.InvariantCulture);
        // The stamps are of fixed width, so they sort as their times do; a time is read only when behind.
        if (Runs().LastOrDefault() is { } newest && string.CompareOrdinal(Path.GetFileName(newest), 0, stamp, 0, StampFormat.Length) >= 0
            && Stamp(Path.GetFileName(newest)) is { } last)
            stamp = last.AddMilliseconds(1).ToString(StampFormat, CultureInfo.InvariantCulture);
        var stem = stamp + "-" + mode;
        var candidate = Path.Combine(path, stem + RunFormat.Extension);
        for (var i = 2; File.Exists(candidate) || File.Exists(BestName(candidate)); i++)
            candidate = Path.Combine(path, $"{stem}-{i}{RunFormat.Extension}");
        return candidate;
    }

    private const string StampFormat = "yyyyMMdd-HHmmss-fff";

    /// <summary>A new run file, readable by the player only.</summary>
    public static FileStream CreateFile(string file)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(file, options);
    }

    /// <summary>Every run file the game wrote (other files in the folder are the player's, never
    /// touched), oldest first.</summary>
    public List<string> Runs()
    {
        try
        {
            return Directory.Exists(path)
                ? Directory.GetFiles(path, "*" + RunFormat.Extension).Where(f => IsOwnName(Path.GetFileName(f)))
                    .OrderBy(f => Order(Path.GetFileName(f))).ThenBy(Path.GetFileName, StringComparer.Ordinal).ToList()
                : new List<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new List<string>();
        }
    }

    /// <summary>A run file's bytes, read as every file of the data dir is: a regular file only, never
    /// waited on, at most <see cref="RunReader.MaxFileBytes"/>; an IOException says why not.</summary>
    public static byte[] Read(string file) =>
        StoreFile.Read(file, out var bytes, out var why, RunReader.MaxFileBytes) == StoreFile.ReadResult.Read
            ? bytes
            : throw new IOException($"{Path.GetFileName(file)} {(why.Length > 0 ? why : "is missing")}");

    /// <summary>The run recorded last, or none.</summary>
    public string? LastRun() => Runs().LastOrDefault();

    public static bool IsBest(string file) => Path.GetFileNameWithoutExtension(file).EndsWith(BestMark, StringComparison.Ordinal);

    /// <summary>A name <see cref="NewRunPath"/> gives: its time, the mode, a number when the time
    /// was taken, and the best mark.</summary>
    private static bool IsOwnName(string name) => OwnName().IsMatch(name);

    [System.Text.RegularExpressions.GeneratedRegex(@"^[0-9]{8}-[0-9]{6}-[0-9]{3}-[a-z]+(-[0-9]+)?(-best)?\.twrun$")]
    private static partial System.Text.RegularExpressions.Regex OwnName();

    private static DateTime? Stamp(string name) =>
        DateTime.TryParseExact(name.AsSpan(0, Math.Min(name.Length, StampFormat.Length)), StampFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var t) ? t : null;

    /// <summary>Where a name stands in the order of writing: its time, then its number (none is the first).</summary>
    private static (string, int) Order(string name)
    {
        var stem = Path.GetFileNameWithoutExtension(name);
        if (stem.EndsWith(BestMark, StringComparison.Ordinal)) stem = stem[..^BestMark.Length];
        var dash = stem.LastIndexOf('-');
        var n = dash > StampFormat.Length && int.TryParse(stem.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var k) ? k : 1;
        return (stem[..StampFormat.Length], n);
    }

    private static string BestName(string file) =>
        Path.Combine(Path.GetDirectoryName(file)!, Path.GetFileNameWithoutExtension(file) + BestMark + RunFormat.Extension);

    /// <summary>A run has ended: marked when it beat the mode's best so far, then the oldest
    /// unmarked runs beyond <see cref="Keep"/> are deleted (never this one). Returns where the run now lies.</summary>
    public string Finished(string file, string mode, RunCounters counters, ILog log)
    {
        try
        {
            var bests = ReadBests(log);
            if (bests != null && counters.best > 0 && counters.best > bests.GetValueOrDefault(mode))
            {
                var marked = BestName(file);
                File.Move(file, marked);
                file = marked;
                bests[mode] = counters.best;
                AtomicFile.Write(Path.Combine(path, BestsFile),
                    System.Text.Encoding.UTF8.GetBytes(string.Join("\n", bests.OrderBy(b => b.Key, StringComparer.Ordinal).Select(b => $"{b.Key} {b.Value}")) + "\n"));
            }
            Rotate(file, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"runs: could not file {Path.GetFileName(file)} ({e.Message})");
        }
        return file;
    }

    private const int MaxBestsBytes = 64 << 10;

    /// <summary>The bests so far, or null (told) when the file is there but cannot be used: then no
    /// run is marked, and the file is left for the player.</summary>
    private Dictionary<string, long>? ReadBests(ILog log)
    {
        var bests = new Dictionary<string, long>(StringComparer.Ordinal);
        var file = Path.Combine(path, BestsFile);
        switch (StoreFile.Read(file, out var bytes, out var why, MaxBestsBytes))
        {
            case StoreFile.ReadResult.Missing:
                return bests;
            case StoreFile.ReadResult.Read:
                break;
            default:
                log.Log($"runs: {file} {why}; no run is marked best until it can be read");
                return null;
        }
        foreach (var line in System.Text.Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            var parts = line.Split(' ');
            if (parts.Length == 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) bests[parts[0]] = v;
        }
        return bests;
    }

    private void Rotate(string justFinished, ILog log)
    {
        var plain = Runs().Where(f => !IsBest(f) && f != justFinished).ToList();
        for (var i = 0; i < plain.Count - (Keep - 1); i++)
        {
            try { File.Delete(plain[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Log($"runs: could not delete {Path.GetFileName(plain[i])} ({e.Message})");
            }
        }
    }
}
