using Twinlink.Server.Cli;
using Twinlink.Server.Storage;

namespace Twinlink.Server.Tests.Cli;

public sealed class ServerCommandLineTests
{
    [Theory]
    [InlineData(new[] { "--urls", "http://127.0.0.1:1", "--data-dir", "d", "--db", "postgres://u@h/db" }, null, "")]
    [InlineData(new[] { "--data-dir=d" }, null, "")]
    [InlineData(new[] { "--help" }, 0, "")]
    [InlineData(new[] { "--bogus", "1" }, 2, "unknown option '--bogus'")]
    [InlineData(new[] { "--data-dir" }, 2, "--data-dir needs a value")]
    public void Options_are_checked_before_the_server_starts(string[] args, int? code, string error)
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        Assert.Equal(code, ServerCommandLine.Check(args, output, errors));
        Assert.Contains(error, errors.ToString());
        if (args[0] == "--help")
            foreach (var option in new[] { "--urls", "--data-dir", "--db", "--replay-seconds", "--replay-frames", "--max-body", "--limit-player" })
                Assert.Contains(option, output.ToString());
    }

    [Theory]
    [InlineData("postgres://ann:p%40ss@db.example:6543/boards?maxpoolsize=20", "Host=db.example;Port=6543;Username=ann;Password=p@ss;Database=boards;Maximum Pool Size=20")]
    [InlineData("postgresql://ann@localhost/boards?host=/run/postgresql", "Host=/run/postgresql;Username=ann;Database=boards")]
    public void A_postgres_url_becomes_a_connection_string(string url, string expected)
    {
        Assert.Equal(expected, PostgresUrl.ToConnectionString(url));
    }

    [Fact]
    public async Task Remove_scores_takes_a_player_off_the_boards_of_the_servers_database()
    {
        using var server = new Support.ServerHost();
        var api = server.Api();
        var eve = await api.Join("Eve");
        Assert.Equal("verified", await api.Rank(eve, "normal", 70));
        var (output, errors) = (new StringWriter(), new StringWriter());
        Assert.Equal(0, AdminCommand.Run(new[] { AdminCommand.RemoveScores, eve.id, "--data-dir", server.dataDir }, output, errors));
        Assert.Equal($"removed 2 board entries of player {eve.id}", output.ToString().Trim());
        Assert.Empty(await api.Top("normal", "all"));
        Assert.Equal(1, AdminCommand.Run(new[] { AdminCommand.RemoveScores, Support.ApiClient.NewId(), "--data-dir", server.dataDir }, output, errors));
        Assert.Contains("no player", errors.ToString());
        Assert.Equal(2, AdminCommand.Run(new[] { AdminCommand.RemoveScores, "eve", "--data-dir", server.dataDir }, output, errors));
    }

    [Fact]
    public void Anything_but_a_postgres_url_is_refused()
    {
        Assert.Throws<ArgumentException>(() => PostgresUrl.ToConnectionString("mysql://x/y"));
    }
}
