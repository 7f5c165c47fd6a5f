using Microsoft.Extensions.Options;
using Twinlink.Server.Api;
using Twinlink.Server.Hosting;
using Twinlink.Server.Storage;

namespace Twinlink.Server.Cli;

/// <summary>`twinlink-server remove-scores PLAYER_ID [--db URL | --data-dir DIR]`: takes a player
/// off every board (their bests, runs and chains; their waiting runs are refused), on the same
/// database the server uses, while it runs.</summary>
public static class AdminCommand
{
    public const string RemoveScores = "remove-scores";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length < 2 || !PlayerEndpoints.IsPlayerId(args[1]))
        {
            error.WriteLine($"twinlink-server: {RemoveScores} takes a player's id (32 lower-case hex digits), then the server's --db or --data-dir");
            return ServerCommandLine.UsageError;
        }
        var rest = args[2..];
        if (ServerCommandLine.Check(rest, output, error) is { } code) return code;
        var builder = Host.CreateApplicationBuilder(rest);
        ServerApp.AddServices(builder.Services);
        using var host = builder.Build();
        IBoardStore store;
        try
        {
            store = host.Services.GetRequiredService<IBoardStore>();
        }
        catch (OptionsValidationException e)
        {
            error.WriteLine($"twinlink-server: {string.Join("; ", e.Failures)}");
            return ServerCommandLine.UsageError;
        }
        store.MigrateAsync().GetAwaiter().GetResult();
        var player = args[1];
        if (store.FindPlayerAsync(player).GetAwaiter().GetResult() == null)
        {
            error.WriteLine($"twinlink-server: no player {player}");
            return 1;
        }
        var now = host.Services.GetRequiredService<TimeProvider>().GetUtcNow().ToUnixTimeMilliseconds();
        var removed = store.RemoveScoresAsync(player, "the player's scores were removed by the server's operator", now).GetAwaiter().GetResult();
        output.WriteLine($"removed {removed} board entries of player {player}");
        return 0;
    }
}
