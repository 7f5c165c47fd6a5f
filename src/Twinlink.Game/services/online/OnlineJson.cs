using System.Text.Json.Serialization;

namespace Twinlink.Game.Services.Online;

/// <summary>A player's first sign-in to a server: who they are and the name shown on its boards.</summary>
internal sealed record NewPlayer(string id, string secret, string name);

/// <summary>A report as sent to the server and kept in outbox/: the run file in base64.</summary>
internal sealed record RunReport(string board, long score, string run)
{
    public static RunReport Of(QueuedReport r) => new(r.board, r.score, Convert.ToBase64String(r.run));
}

/// <summary>A request for tickets of one board.</summary>
internal sealed record TicketsRequest(string board, int count);

/// <summary>The server's answer to a request for tickets.</summary>
internal sealed record TicketsAnswer(List<Runs.RunTicket> tickets);

/// <summary>Everything of the online service written as JSON, read and written by code made when
/// the game is built (no reflection at run time, so the game compiled ahead works the same).</summary>
[JsonSerializable(typeof(OnlineCredentials))]
[JsonSerializable(typeof(NewPlayer))]
[JsonSerializable(typeof(RunReport))]
[JsonSerializable(typeof(List<BoardView>))]
[JsonSerializable(typeof(TicketBook.Book))]
[JsonSerializable(typeof(TicketsAnswer))]
[JsonSerializable(typeof(TicketsRequest))]
[JsonSerializable(typeof(SubmissionState))]
internal sealed partial class OnlineJson : JsonSerializerContext;
