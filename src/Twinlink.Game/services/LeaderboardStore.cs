using System.Text.Json;
using Twinlink.Engine;

namespace Twinlink.Game.Services;

/// <summary>One row of a local leaderboard.</summary>
public readonly record struct LeaderboardEntry(string player, long score);

/// <summary>Where the local leaderboards live: each board its best score per player.</summary>
public interface ILeaderboardStore
{
    List<LeaderboardEntry> Load(string leaderboardId);
    /// <summary>False (with a log line) when the board could not be written.</summary>
    bool Save(string leaderboardId, List<LeaderboardEntry> entries);
}

public sealed class MemoryLeaderboardStore : ILeaderboardStore
{
    private readonly Dictionary<string, List<LeaderboardEntry>> boards = new();
    public List<LeaderboardEntry> Load(string leaderboardId) => boards.TryGetValue(leaderboardId, out var e) ? new(e) : new();
    public bool Save(string leaderboardId, List<LeaderboardEntry> entries)
    {
        boards[leaderboardId] = new(entries);
        return true;
    }
}

/// <summary>One JSON file per board in the data dir, written atomically. A file that cannot be read
/// is kept aside with one log line and the board starts empty; a board that cannot be read or
/// written fails its report and play goes on. Each board is read once and then kept in memory, so
/// a report neither re-reads its file nor, with a <see cref="QueuedFileWriter"/>, waits for the write.</summary>
public sealed class FileLeaderboardStore : ILeaderboardStore
{
    /// <summary>More rows than any machine's players make; a file with more is not a leaderboard.</summary>
    public const int MaxEntries = 10_000;

    public const int MaxPlayerLength = 256;

    private readonly string dir;
    private readonly ILog log;
    private readonly QueuedFileWriter? writer;
    private readonly Dictionary<string, List<LeaderboardEntry>> known = new();

    // Boards whose bad file could not be moved aside: they are not written over.
    private readonly HashSet<string> stuck = new(StringComparer.Ordinal);
    private readonly HashSet<string> failing = new(StringComparer.Ordinal);

    public FileLeaderboardStore(string dir, ILog log, QueuedFileWriter? writer = null)
    {
        this.dir = dir;
        this.log = log;
        this.writer = writer;
    }

    // Board identifiers are ours, but the file name is still kept to safe characters.
    private string PathOf(string id) =>
        Path.Combine(dir, "leaderboard-" + new string(id.Select(ch => char.IsAsciiLetterOrDigit(ch) || ch is '.' or '-' or '_' ? ch : '_').ToArray()) + ".json");

    public List<LeaderboardEntry> Load(string leaderboardId)
    {
        if (!known.TryGetValue(leaderboardId, out var board)) known[leaderboardId] = board = Read(leaderboardId);
        return new(board);
    }

    private List<LeaderboardEntry> Read(string leaderboardId)
    {
        var outcome = StoreFile.Load<List<LeaderboardEntry>>(PathOf(leaderboardId), TryParse, log, "leaderboard", out var list, out _);
        if (outcome == StoreLoad.Stuck) stuck.Add(leaderboardId);
        return list ?? new();
    }

    internal static bool TryParse(byte[] bytes, out List<LeaderboardEntry> list, out string why)
    {
        list = new();
        why = "";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("entries", out var entries)
                || entries.ValueKind != JsonValueKind.Array)
            {
                why = "has no list of entries";
                return false;
            }
            if (entries.GetArrayLength() > MaxEntries) { why = $"has more than {MaxEntries} entries"; return false; }
            foreach (var e in entries.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object
                    || !e.TryGetProperty("player", out var player) || player.ValueKind != JsonValueKind.String
                    || !e.TryGetProperty("score", out var score) || !score.TryGetInt64(out var value))
                {
                    why = "has an entry without a player name and a whole score";
                    return false;
                }
                var name = player.GetString() ?? "";
                if (name.Length > MaxPlayerLength || value < 0)
                {
                    why = "has an entry out of range (a name over 256 characters or a negative score)";
                    return false;
                }
                list.Add(new LeaderboardEntry(name, value));
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a score that is not a number, or text that is not valid Unicode.
            why = $"is not a leaderboard ({e.Message})";
            return false;
        }
    }

    public bool Save(string leaderboardId, List<LeaderboardEntry> entries)
    {
        if (stuck.Contains(leaderboardId)) return false;
        known[leaderboardId] = new(entries);
        byte[] bytes;
        try
        {
            bytes = Serialize(entries);
        }
        catch (ArgumentException e)
        {
            // A name holding text JSON cannot encode (a lone surrogate).
            Failed(leaderboardId, e);
            return false;
        }
        if (writer != null)
        {
            writer.Write(PathOf(leaderboardId), bytes, e => Failed(leaderboardId, e));
            return true;
        }
        try
        {
            AtomicFile.Write(PathOf(leaderboardId), bytes);
            lock (failing) failing.Remove(leaderboardId);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(leaderboardId, e);
            return false;
        }
    }

    /// <summary>Said once per board until a save works again; the report fails and play goes on.
    /// Called on the writer's thread too.</summary>
    private void Failed(string leaderboardId, Exception e)
    {
        bool first;
        lock (failing) first = failing.Add(leaderboardId);
        if (first) log.Log($"leaderboard: could not save {leaderboardId} ({e.Message}); the report fails");
    }

    private static byte[] Serialize(List<LeaderboardEntry> entries)
    {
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
        return ms.ToArray();
    }
}
