using System.Text.Json;
using Twinlink.Engine;
using Twinlink.Game.Runs;

namespace Twinlink.Game.Services.Online;

/// <summary>The tickets fetched ahead from the server, kept in the data dir so that a run played
/// offline still ranks once it is sent. A ticket leaves the book as its run begins and is never
/// handed out twice; the book belongs to one player on one server.</summary>
public sealed class TicketBook
{
    public const string FileName = "online-tickets.json";

    /// <summary>Fetched again when fewer than this are left for a board.</summary>
    public const int Low = 5;

    /// <summary>How many a fetch asks for.</summary>
    public const int Batch = 20;

    private readonly string path;
    private readonly ILog log;
    private readonly object gate = new();
    private Book book;

    internal sealed record Book(string server, string player, List<RunTicket> tickets);

    public TicketBook(string dataDir, string server, string player, ILog log)
    {
        path = Path.Combine(dataDir, FileName);
        this.log = log;
        book = new Book(server, player, new List<RunTicket>());
        try
        {
            if (StoreFile.Read(path, out var bytes, out _) == StoreFile.ReadResult.Read
                && JsonSerializer.Deserialize(bytes, OnlineJson.Default.Book) is { } saved
                && saved.server == server && saved.player == player)
                book = saved;
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            log.Log($"online: {path} could not be read ({e.Message}); fetching tickets afresh");
        }
    }

    public int Count(string board)
    {
        lock (gate) return book.tickets.Count(t => t.board == board);
    }

    public RunTicket? Take(string board) => Take(t => t.board == board);

    /// <summary>A ticket of the board with that seed (a day's), kept apart from the board's others.</summary>
    public RunTicket? TakeSeeded(string board, int seed) => Take(t => t.board == board && t.seed == seed);

    private RunTicket? Take(Predicate<RunTicket> which)
    {
        lock (gate)
        {
            var i = book.tickets.FindIndex(which);
            if (i < 0) return null;
            var ticket = book.tickets[i];
            book.tickets.RemoveAt(i);
            Save();
            return ticket;
        }
    }

    public void Add(IEnumerable<RunTicket> fetched)
    {
        lock (gate)
        {
            foreach (var t in fetched)
                if (!book.tickets.Any(o => o.id == t.id)) book.tickets.Add(t);
            Save();
        }
    }

    private void Save()
    {
        // Written before a ticket's run begins: a ticket taken is gone even if the game is killed.
        try { AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(book, OnlineJson.Default.Book)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Log($"online: the tickets could not be kept ({e.Message})"); }
    }
}
