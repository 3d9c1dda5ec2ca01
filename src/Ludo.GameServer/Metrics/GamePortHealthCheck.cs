/*
 * Judges readiness from the host's lifetime tokens and the bound game endpoint alone, with no I/O,
 * so the answer is complete when the call returns.
 */
using Ludo.GameServer.Hosting;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Ludo.GameServer.Metrics;

/// <summary>Ready while the server has started, is not stopping and holds the game port it bound.</summary>
public sealed class GamePortHealthCheck(GameEndpoints endpoints, IHostApplicationLifetime lifetime) : IHealthCheck
{
    /// <summary>
    /// ApplicationStarted stays cancelled once the server is up, so stopping needs its own test
    /// after it. A missing endpoint and port 0 both fail the pattern and count as not bound.
    /// </summary>
    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
        Task.FromResult(
            !lifetime.ApplicationStarted.IsCancellationRequested ? HealthCheckResult.Unhealthy("The server has not started.")
            : lifetime.ApplicationStopping.IsCancellationRequested ? HealthCheckResult.Unhealthy("The server is stopping.")
            : endpoints.Game?.IPEndPoint is not { Port: > 0 } ? HealthCheckResult.Unhealthy("The game port is not bound.")
            : HealthCheckResult.Healthy());
}
