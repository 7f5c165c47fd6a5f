/*
 * Hosts the server inside the test process with its clock, and usually its run verifier, replaced.
 * The constructor only stores its arguments; ConfigureWebHost applies them when the host is first
 * built, which using Api or store brings about. The test and the server share the same time and
 * verifier objects, so setting time.now or reading verifier.calls acts on the running server.
 */
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Twinlink.Server.Storage;
using Twinlink.Server.Verify;

namespace Twinlink.Server.Tests.Support;

/// <summary>The real server in memory, on its own SQLite data dir or PostgreSQL database, with a
/// clock the test moves and the stand-in verifier unless told to keep the game's own.</summary>
public sealed class ServerHost : WebApplicationFactory<Program>
{
    public readonly ManualTime time;
    public readonly FakeVerifier verifier = new();
    public readonly string dataDir;
    private readonly string? db;
    private readonly (string key, string value)[] settings;
    private readonly bool realVerifier;

    public ServerHost(string? db = null, string? dataDir = null, ManualTime? time = null, bool realVerifier = false, params (string key, string value)[] settings)
    {
        this.db = db;
        // Passing an earlier host's dataDir and db opens the same store again, as a restart would.
        this.dataDir = dataDir ?? Directory.CreateTempSubdirectory("twinlink-server-test-").FullName;
        this.time = time ?? new ManualTime();
        this.realVerifier = realVerifier;
        this.settings = settings;
    }

    protected override void ConfigureWebHost(IWebHostBuilder b)
    {
        b.UseSetting("data-dir", dataDir);
        if (db != null) b.UseSetting("db", db);
        b.UseSetting("replay-workers", "2");
        // Applied last, so a caller's pair wins over the defaults above: ("replay-workers", "1")
        // replaces the "2".
        foreach (var (k, v) in settings) b.UseSetting(k, v);
        // Test services are configured after the server's own, so RemoveAll finds those
        // registrations to remove.
        b.ConfigureTestServices(s =>
        {
            s.RemoveAll<TimeProvider>();
            s.AddSingleton<TimeProvider>(time);
            if (!realVerifier)
            {
                s.RemoveAll<IRunVerifier>();
                s.AddSingleton<IRunVerifier>(verifier);
            }
        });
    }

    public IBoardStore store => Services.GetRequiredService<IBoardStore>();

    public ApiClient Api() => new(CreateClient());
}
