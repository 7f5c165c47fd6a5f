using Microsoft.Extensions.Diagnostics.HealthChecks;
using Twinlink.Server.Storage;

namespace Twinlink.Server.Hosting;

/// <summary>Ready means the database answers: a server that cannot reach it takes no traffic.</summary>
public sealed class DatabaseHealthCheck : IHealthCheck
{
    private readonly IBoardStore store;

    public DatabaseHealthCheck(IBoardStore store) { this.store = store; }

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default)
    {
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
            timeout.CancelAfter(TimeSpan.FromSeconds(3));
            await store.PingAsync(timeout.Token);
            return HealthCheckResult.Healthy("the database answers");
        }
        catch (Exception e) when (e is System.Data.Common.DbException or OperationCanceledException or TimeoutException or InvalidOperationException)
        {
            return HealthCheckResult.Unhealthy($"the database does not answer ({e.GetType().Name})");
        }
    }
}
