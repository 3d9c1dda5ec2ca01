using Microsoft.Extensions.Options;

namespace Ludo.GameServer.Hosting;

/// <summary>The remote configuration values the client reads at start, and the address of its connectivity probe.</summary>
public static class ConfigEndpoints
{
    public static void MapConfigEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapGet("/config", (IOptionsMonitor<RemoteConfigOptions> remote, IOptionsMonitor<GameServerOptions> server, Auth.Providers.SignInProviders providers) =>
        {
            var values = remote.CurrentValue;
            var zone = server.CurrentValue;
            // The client reads every value as a string; the maintenance switch as the text of a boolean.
            return Results.Ok(new Dictionary<string, string>
            {
                ["latest_release"] = values.LatestRelease,
                ["update_message"] = values.UpdateMessage,
                ["in_maintenance"] = zone.Maintenance ? "true" : "false",
                ["maintenance_desc"] = zone.MaintenanceMessage,
                ["download_url_android"] = values.DownloadUrlAndroid,
                // The client shows a provider's button only when its id is here.
                ["sign_in_providers"] = string.Join(",", providers.ProviderIds),
            });
        });
        app.MapGet("/health", () => Results.Text("ok"));
    }
}
