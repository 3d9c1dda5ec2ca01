using Ludo.GameServer.Store;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Ludo.GameServer.Metrics;

/// <summary>Ready when the store answers a read: the lookup of an account by an id no account has.</summary>
public sealed class StoreHealthCheck(IAccountStore accounts) : IHealthCheck
{
    private const string NoSuchAccount = "readiness-probe";

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            await accounts.FindAsync(NoSuchAccount, cancellationToken).ConfigureAwait(false);
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The fault goes to the log through the health check service, not to whoever asks.
            return HealthCheckResult.Unhealthy("The store does not answer.", e);
        }
    }
}
