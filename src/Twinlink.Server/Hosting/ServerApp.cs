using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Twinlink.Server.Api;
using Twinlink.Server.Auth;
using Twinlink.Server.Pages;
using Twinlink.Server.Storage;
using Twinlink.Server.Verify;

namespace Twinlink.Server.Hosting;

/// <summary>Builds the web app: settings, the store (migrated before the first request), the
/// replay pool, the limits, the API under /v1 and the public pages.</summary>
public static class ServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args });
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        // Settings are read from the final configuration, which tests may add to.
        var services = builder.Services;
        services.AddSingleton(sp => ServerSettings.From(sp.GetRequiredService<IConfiguration>()));
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<IBoardStore>(sp =>
        {
            var s = sp.GetRequiredService<ServerSettings>();
            return StoreFactory.Open(s.db, s.dataDir, s.dbPasswordFile);
        });
        services.TryAddSingleton<IRunVerifier, GameRunVerifier>();
        services.AddSingleton(sp =>
        {
            var s = sp.GetRequiredService<ServerSettings>();
            return new ReplayPool(sp.GetRequiredService<IRunVerifier>(), new VerifyLimits(s.replayFrames, s.replayTime), s.replayWorkers, s.replayQueue);
        });
        services.AddOptions<KestrelServerOptions>().Configure<ServerSettings>((k, s) => k.Limits.MaxRequestBodySize = s.maxBody);
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<ServerSettings>(Limits);

        var app = builder.Build();
        app.Services.GetRequiredService<IBoardStore>().MigrateAsync().GetAwaiter().GetResult();
        _ = app.Services.GetRequiredService<ReplayPool>();

        app.Use(Guard);
        app.UseMiddleware<TokenAuth>();
        app.UseRouting();
        app.UseRateLimiter();
        var v1 = app.MapGroup("/v1");
        PlayerEndpoints.Map(v1);
        RunEndpoints.Map(v1);
        BoardEndpoints.Map(v1);
        v1.MapGet("/health", (ReplayPool pool) =>
        {
            var (replays, busy) = pool.stats;
            return Results.Json(new { ok = true, replays, replaySeconds = busy.TotalSeconds });
        });
        PublicPages.Map(app);
        return app;
    }

    private static string Address(HttpContext c) => c.Connection.RemoteIpAddress?.ToString() ?? "local";

    private static void Limits(RateLimiterOptions o, ServerSettings s)
    {
        o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        o.OnRejected = async (ctx, ct) =>
        {
            ctx.HttpContext.Response.Headers.RetryAfter = "60";
            await ctx.HttpContext.Response.WriteAsJsonAsync(new { error = "too many requests; try again in a minute" }, ct);
        };
        o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(c =>
            RateLimitPartition.GetFixedWindowLimiter(Address(c), _ => Window(s.perAddressPerMinute)));
        // Submissions cost a replay each, so a player gets fewer of them than reads.
        o.AddPolicy(RunEndpoints.SubmitPolicy, c =>
            RateLimitPartition.GetFixedWindowLimiter(TokenAuth.PlayerOf(c) ?? "address " + Address(c), _ => Window(s.perPlayerPerMinute)));
    }

    private static FixedWindowRateLimiterOptions Window(int permits) =>
        new() { PermitLimit = permits, Window = TimeSpan.FromMinutes(1), QueueLimit = 0, AutoReplenishment = true };

    /// <summary>Headers every answer carries, and an oversized body turned into 413 wherever it is noticed.</summary>
    private static async Task Guard(HttpContext context, Func<Task> next)
    {
        var h = context.Response.Headers;
        h.XContentTypeOptions = "nosniff";
        h.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
        h["Referrer-Policy"] = "no-referrer";
        try
        {
            await next();
        }
        catch (Exception e) when (e is BodyReader.TooLarge or Microsoft.AspNetCore.Http.BadHttpRequestException { StatusCode: StatusCodes.Status413PayloadTooLarge })
        {
            if (context.Response.HasStarted) throw;
            context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            await context.Response.WriteAsJsonAsync(new { error = "the request is larger than the server takes" });
        }
    }
}
