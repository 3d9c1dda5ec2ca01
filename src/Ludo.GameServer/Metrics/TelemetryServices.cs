using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Options;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace Ludo.GameServer.Metrics;

/// <summary>The server's metrics on a Prometheus page, and the readiness check that says whether it can serve players.</summary>
public static class TelemetryServices
{
    private const string MetricsPath = "/metrics";

    // Long enough for a store under load, short enough that a probe does not pile up behind a stuck one.
    private static readonly TimeSpan s_checkTimeout = TimeSpan.FromSeconds(5);

    public static IServiceCollection AddTelemetry(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddOptions<MetricsOptions>()
            .Bind(configuration.GetSection(MetricsOptions.Section))
            .Validate(options => options.Fault() is null, "The Metrics settings are not valid: see MetricsOptions.Fault.")
            .ValidateOnStart();
        services.AddSingleton<ServerMetrics>();
        // "System.Runtime" is the runtime's own meter: collections, heap, thread pool, read only when scraped.
        services.AddOpenTelemetry()
            .ConfigureResource(resource => resource.AddService(ServerMetrics.MeterName))
            .WithMetrics(metrics => metrics
            .AddMeter(ServerMetrics.MeterName, "System.Runtime")
            .AddPrometheusExporter());
        services.AddHealthChecks()
            .AddCheck<StoreHealthCheck>("store", timeout: s_checkTimeout)
            .AddCheck<GamePortHealthCheck>("game-port", timeout: s_checkTimeout);
        return services;
    }

    /// <summary>Serves <c>/metrics</c> to the peers <see cref="MetricsOptions"/> allows and <c>/ready</c> to anybody.</summary>
    public static void UseTelemetry(this WebApplication app)
    {
        var options = app.Services.GetRequiredService<IOptions<MetricsOptions>>().Value;
        if (options.Enabled)
        {
            // Any other peer falls through to "not found", so the page is not even seen to exist.
            app.UseOpenTelemetryPrometheusScrapingEndpoint(http =>
                http.Request.Path == MetricsPath && options.Allows(http.Connection.RemoteIpAddress));
        }
        app.MapHealthChecks("/ready", new HealthCheckOptions
        {
            ResultStatusCodes =
            {
                [HealthStatus.Healthy] = StatusCodes.Status200OK,
                [HealthStatus.Degraded] = StatusCodes.Status503ServiceUnavailable,
                [HealthStatus.Unhealthy] = StatusCodes.Status503ServiceUnavailable,
            },
        });
    }
}
