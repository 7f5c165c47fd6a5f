/*
 * Fills a store directly with players and runs, starts a real server process on the same directory
 * and reads the pages as Chromium has built them. Looking at the finished DOM instead of the
 * server's answer shows what the browser made of the names, two of which are written as HTML
 * elements. The store must be closed before the server starts on its files.
 */
using System.Text;
using Twinlink.Server.Auth;
using Twinlink.Server.Boards;
using Twinlink.Server.Storage;
using Twinlink.Server.Tests.Support;

namespace Twinlink.Server.Tests.Pages;

/// <summary>The public page as a real browser renders it from a real server process.</summary>
public sealed class PublicPageTests
{
    [ChromiumFact]
    public async Task Both_boards_render_with_the_names_as_text()
    {
        var dir = Directory.CreateTempSubdirectory("twinlink-page-test-").FullName;
        var now = DateTimeOffset.UtcNow;
        await using (var store = StoreFactory.Open(null, dir))
        {
            await store.MigrateAsync();
            var rows = new (string id, string name, string board, long score)[]
            {
                ("a".PadLeft(32, '0'), "<script>x()</script>", BoardNames.Normal, 420),
                ("b".PadLeft(32, '0'), "Zoë & \"Q\"", BoardNames.Normal, 300),
                ("c".PadLeft(32, '0'), "<img src=x onerror=1>", BoardNames.Survival, 125_000),
            };
            foreach (var (id, name, board, score) in rows)
            {
                await store.AddPlayerAsync(new PlayerRecord(id, name, SecretHash.Make(new string('s', 40)), now.ToUnixTimeMilliseconds()));
                var file = Encoding.UTF8.GetBytes("run of " + id);
                // A run's id is the lowercase hex SHA-256 of its file. The player id is part of
                // the bytes, so the three runs get different ids.
                var runId = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(file)).ToLowerInvariant();
                await store.AddRunAsync(new RunRecord(runId, id, board, score, 1, now.ToUnixTimeMilliseconds(), file), Periods.Of(now));
            }
        }
        using var server = new ServerProcess(dir);
        var dom = Chromium.DumpDom(server.url + "/");

        foreach (var table in new[] { "normal-all", "normal-week", "survival-all", "survival-week" })
            Assert.Contains($"<table id=\"{table}\">", dom);
        // The hostile names are text on the page: escaped in the DOM, no element made of them.
        Assert.DoesNotContain("<script", dom);
        // The page may hold no script or image at all for these two checks to work, since they
        // look for the bare start of a tag.
        Assert.DoesNotContain("<img", dom);
        Assert.Contains("&lt;script&gt;x()&lt;/script&gt;", dom);
        Assert.Contains("&lt;img src=x onerror=1&gt;", dom);
        Assert.Contains("Zoë &amp; \"Q\"", dom);
        // Survival scores are milliseconds: 125,000 is 125 seconds, shown as two minutes and five
        // seconds.
        Assert.Contains("00h:02m:05s", dom);
        Assert.Contains(".twrun", dom);

        var player = Chromium.DumpDom(server.url + "/players/" + "c".PadLeft(32, '0'));
        Assert.Contains("<table id=\"runs\">", player);
        // This player has the only survival run, so it ranks first.
        Assert.Contains("Rank 1, best 00h:02m:05s", player);
    }
}
