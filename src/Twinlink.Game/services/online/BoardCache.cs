using System.Text.Json;
using Twinlink.Engine;

namespace Twinlink.Game.Services.Online;

/// <summary>The boards last fetched from the server, kept in the data dir so the leaderboard screen
/// has something to show while offline.</summary>
public sealed class BoardCache
{
    public const string FileName = "online-boards.json";
    private readonly string path;
    private readonly Dictionary<string, BoardView> views = new();
    private readonly object gate = new();

    public BoardCache(string dataDir)
    {
        path = Path.Combine(dataDir, FileName);
        try
        {
            if (StoreFile.Read(path, out var bytes, out _) == StoreFile.ReadResult.Read
                && JsonSerializer.Deserialize(bytes, OnlineJson.Default.ListBoardView) is { } saved)
                foreach (var v in saved) views[Key(v.board, v.period)] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            // Only a cache: the next fetch writes it anew.
        }
    }

    private static string Key(string board, string period) => board + "/" + period;

    public BoardView? Get(string board, string period)
    {
        lock (gate) return views.TryGetValue(Key(board, period), out var v) ? v : null;
    }

    public void Put(BoardView view)
    {
        byte[] bytes;
        lock (gate)
        {
            views[Key(view.board, view.period)] = view;
            bytes = JsonSerializer.SerializeToUtf8Bytes(views.Values.ToList(), OnlineJson.Default.ListBoardView);
        }
        try { AtomicFile.Write(path, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
