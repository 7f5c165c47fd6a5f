using System.Text.Json;
using Twinlink.Engine;

namespace Twinlink.Game.Services;

/// <summary>One row of a local leaderboard.</summary>
public readonly record struct LeaderboardEntry(string player, long score);

/// <summary>Where the local leaderboards live: each board its best score per player.</summary>
public interface ILeaderboardStore
{
    List<LeaderboardEntry> Load(string leaderboardId);
    void Save(string leaderboardId, List<LeaderboardEntry> entries);
}

public sealed class MemoryLeaderboardStore : ILeaderboardStore
{
    private readonly Dictionary<string, List<LeaderboardEntry>> boards = new();
    public List<LeaderboardEntry> Load(string leaderboardId) => boards.TryGetValue(leaderboardId, out var e) ? new(e) : new();
    public void Save(string leaderboardId, List<LeaderboardEntry> entries) { boards[leaderboardId] = new(entries); }
}

/// <summary>One JSON file per board in the data dir, written atomically. A file that cannot be read
/// is kept aside with a log line and the board starts empty. Each board is read once and then kept
/// in memory, so a report neither re-reads its file nor, with a <see cref="QueuedFileWriter"/>,
/// waits for the write.</summary>
public sealed class FileLeaderboardStore : ILeaderboardStore
{
    private readonly string dir;
    private readonly ILog log;
    private readonly QueuedFileWriter? writer;
    private readonly Dictionary<string, List<LeaderboardEntry>> known = new();

    public FileLeaderboardStore(string dir, ILog log, QueuedFileWriter? writer = null)
    {
        this.dir = dir;
        this.log = log;
        this.writer = writer;
    }

    // Board identifiers are ours, but the file name is still kept to safe characters.
    private string PathOf(string id) =>
        Path.Combine(dir, "leaderboard-" + new string(id.Select(ch => char.IsLetterOrDigit(ch) || ch is '.' or '-' or '_' ? ch : '_').ToArray()) + ".json");

    public List<LeaderboardEntry> Load(string leaderboardId)
    {
        if (!known.TryGetValue(leaderboardId, out var board)) known[leaderboardId] = board = Read(leaderboardId);
        return new(board);
    }

    private List<LeaderboardEntry> Read(string leaderboardId)
    {
        var path = PathOf(leaderboardId);
        if (!File.Exists(path)) return new();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var list = new List<LeaderboardEntry>();
            foreach (var e in doc.RootElement.GetProperty("entries").EnumerateArray())
                list.Add(new LeaderboardEntry(e.GetProperty("player").GetString() ?? "", e.GetProperty("score").GetInt64()));
            return list;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IOException)
        {
            var aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            try
            {
                File.Move(path, aside, overwrite: false);
                log.Log($"leaderboard: {path} could not be read ({e.Message}); kept as {aside}, starting empty");
            }
            catch (IOException)
            {
                log.Log($"leaderboard: {path} could not be read ({e.Message}); starting empty");
            }
            return new();
        }
    }

    public void Save(string leaderboardId, List<LeaderboardEntry> entries)
    {
        known[leaderboardId] = new(entries);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("entries");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteString("player", e.player);
                w.WriteNumber("score", e.score);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        void Failed(Exception e) => log.Log($"leaderboard: could not save {leaderboardId} ({e.Message})");
        if (writer != null)
        {
            writer.Write(PathOf(leaderboardId), ms.ToArray(), Failed);
            return;
        }
        try
        {
            AtomicFile.Write(PathOf(leaderboardId), ms.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e);
        }
    }
}
