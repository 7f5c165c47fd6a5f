using System.Data.Common;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Twinlink.Server.Api;
using Twinlink.Server.Auth;
using Twinlink.Server.Pages;
using Twinlink.Server.Storage;
using Twinlink.Server.Verify;

namespace Twinlink.Server.Hosting;

/// <summary>Builds the web app: settings (checked at start), the store (migrated before the first
/// request), the verifier workers, the limits, the API under /v1, health, metrics and the public pages.</summary>
public static class ServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args });
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);

        var services = builder.Services;
        AddServices(services);
        services.AddOptions<KestrelServerOptions>().Configure<ServerSettings>((k, s) => k.Limits.MaxRequestBodySize = s.maxBody);
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<ServerSettings>(Limits);
        services.AddOptions<ForwardedHeadersOptions>().Configure<ServerSettings>((o, s) =>
        {
            // Only the proxies named are believed; with none, X-Forwarded-For is ignored.
            o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            o.KnownIPNetworks.Clear();
            o.KnownProxies.Clear();
            foreach (var ip in s.proxies) o.KnownProxies.Add(ip);
        });
        services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database", tags: new[] { "ready" });
        services.AddHostedService<VerifierWorkers>();

        var app = builder.Build();
        // Settings are checked before anything touches the database.
        _ = app.Services.GetRequiredService<ServerSettings>();
        app.Services.GetRequiredService<IBoardStore>().MigrateAsync().GetAwaiter().GetResult();

        app.Use(Guard);
        if (app.Services.GetRequiredService<ServerSettings>().proxies.Count > 0) app.UseForwardedHeaders();
        app.UseMiddleware<TokenAuth>();
        app.UseRouting();
        app.UseRateLimiter();
        var v1 = app.MapGroup("/v1");
        PlayerEndpoints.Map(v1);
        TicketEndpoints.Map(v1);
        RunEndpoints.Map(v1);
        BoardEndpoints.Map(v1);
        v1.MapGet("/health", () => Results.Json(new { ok = true }));
        app.MapHealthChecks("/health/live", new HealthCheckOptions { Predicate = _ => false });
        app.MapHealthChecks("/health/ready", new HealthCheckOptions { Predicate = c => c.Tags.Contains("ready") });
        app.MapGet("/metrics", async (ServerMetrics metrics, IBoardStore store, CancellationToken ct) =>
        {
            long? depth;
            try { depth = await store.QueueDepthAsync(ct); }
            catch (DbException) { depth = null; }
            return Results.Text(metrics.Render(depth), "text/plain; version=0.0.4; charset=utf-8");
        });
        PublicPages.Map(app);
        return app;
    }

    /// <summary>The settings, the store and what verifies runs; the admin command uses them too.</summary>
    public static void AddServices(IServiceCollection services)
    {
        services.AddOptions<ServerSettings>().Configure<IConfiguration>((s, c) => ServerSettings.Bind(c, s)).ValidateOnStart();
        services.AddSingleton<IValidateOptions<ServerSettings>, ServerSettingsCheck>();
        services.AddSingleton(sp => sp.GetRequiredService<IOptions<ServerSettings>>().Value);
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<IBoardStore>(sp =>
        {
            var s = sp.GetRequiredService<ServerSettings>();
            return StoreFactory.Open(s.db, s.dataDir, s.dbPasswordFile);
        });
        services.TryAddSingleton<IRunVerifier, GameRunVerifier>();
        services.AddSingleton<ServerMetrics>();
        services.AddSingleton<QueueSignal>();
    }

    private static string Address(HttpContext c) => c.Connection.RemoteIpAddress?.ToString() ?? "local";

    private static void Limits(RateLimiterOptions o, ServerSettings s)
    {
        o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        o.OnRejected = async (ctx, ct) =>
        {
            ctx.HttpContext.Response.Headers.RetryAfter = "60";
            ApiErrors.Note(ctx.HttpContext, StatusCodes.Status429TooManyRequests, "too many requests");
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

    /// <summary>Headers every answer carries; an oversized body turned into 413 wherever it is
    /// noticed; a database that cannot be reached turned into 503, logged in one line, not as a fault.</summary>
    private static async Task Guard(HttpContext context, Func<Task> next)
    {
        var h = context.Response.Headers;
        h.XContentTypeOptions = "nosniff";
        h.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; frame-ancestors 'none'";
        h["Referrer-Policy"] = "no-referrer";
        try
        {
            await next();
        }
        catch (Exception e) when (e is BodyReader.TooLarge or Microsoft.AspNetCore.Http.BadHttpRequestException { StatusCode: StatusCodes.Status413PayloadTooLarge })
        {
            if (context.Response.HasStarted) throw;
            await Refuse(context, StatusCodes.Status413PayloadTooLarge, "the request is larger than the server takes");
        }
        catch (Exception e) when (e is DbException or TimeoutException || e is InvalidOperationException && e.InnerException is DbException or TimeoutException)
        {
            if (context.Response.HasStarted) throw;
            context.Response.Headers.RetryAfter = "5";
            await Refuse(context, StatusCodes.Status503ServiceUnavailable, "the database cannot be reached; try again shortly");
        }
    }

    private static Task Refuse(HttpContext context, int status, string reason)
    {
        ApiErrors.Note(context, status, reason);
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new { error = reason });
    }
}
