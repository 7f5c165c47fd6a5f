using System.Globalization;
using Twinlink.Engine;

namespace Twinlink.Game.Runs;

/// <summary>The runs folder of the data dir: one file per run, named by when it began, the newest
/// <see cref="Keep"/> kept. A run that set a personal best is marked in its name and kept always.</summary>
public sealed class RunsFolder
{
    public const int Keep = 50;
    public const string BestMark = "-best";
    private const string BestsFile = "bests.txt";

    public RunsFolder(string path) { this.path = path; }

    public static RunsFolder In(string dataDir) => new(Path.Combine(dataDir, "runs"));

    public string path { get; }

    public string NewRunPath(string mode, DateTimeOffset at)
    {
        Directory.CreateDirectory(path);
        var stem = at.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + mode;
        var candidate = Path.Combine(path, stem + RunFormat.Extension);
        for (var i = 2; File.Exists(candidate) || File.Exists(BestName(candidate)); i++)
            candidate = Path.Combine(path, $"{stem}-{i}{RunFormat.Extension}");
        return candidate;
    }

    /// <summary>A new run file, readable by the player only.</summary>
    public static FileStream CreateFile(string file)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(file, options);
    }

    /// <summary>Every run file, oldest first.</summary>
    public List<string> Runs() =>
        Directory.Exists(path)
            ? Directory.GetFiles(path, "*" + RunFormat.Extension).OrderBy(Path.GetFileName, StringComparer.Ordinal).ToList()
            : new List<string>();

    /// <summary>The run recorded last, or none.</summary>
    public string? LastRun() => Runs().LastOrDefault();

    public static bool IsBest(string file) => Path.GetFileNameWithoutExtension(file).EndsWith(BestMark, StringComparison.Ordinal);

    private static string BestName(string file) =>
        Path.Combine(Path.GetDirectoryName(file)!, Path.GetFileNameWithoutExtension(file) + BestMark + RunFormat.Extension);

    /// <summary>A run has ended: marked when it beat the mode's best so far, then the oldest
    /// unmarked runs beyond <see cref="Keep"/> are deleted. Returns where the run now lies.</summary>
    public string Finished(string file, string mode, RunCounters counters, ILog log)
    {
        try
        {
            var bests = ReadBests();
            if (counters.best > 0 && counters.best > bests.GetValueOrDefault(mode))
            {
                var marked = BestName(file);
                File.Move(file, marked);
                file = marked;
                bests[mode] = counters.best;
                AtomicFile.Write(Path.Combine(path, BestsFile),
                    System.Text.Encoding.UTF8.GetBytes(string.Join("\n", bests.OrderBy(b => b.Key, StringComparer.Ordinal).Select(b => $"{b.Key} {b.Value}")) + "\n"));
            }
            Rotate(log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"runs: could not file {Path.GetFileName(file)} ({e.Message})");
        }
        return file;
    }

    private Dictionary<string, long> ReadBests()
    {
        var bests = new Dictionary<string, long>(StringComparer.Ordinal);
        var file = Path.Combine(path, BestsFile);
        if (!File.Exists(file)) return bests;
        foreach (var line in File.ReadAllLines(file))
        {
            var parts = line.Split(' ');
            if (parts.Length == 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) bests[parts[0]] = v;
        }
        return bests;
    }

    private void Rotate(ILog log)
    {
        var plain = Runs().Where(f => !IsBest(f)).ToList();
        for (var i = 0; i < plain.Count - Keep; i++)
        {
            try { File.Delete(plain[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Log($"runs: could not delete {Path.GetFileName(plain[i])} ({e.Message})");
            }
        }
    }
}
