/*
 * Follows remote settings from the server's configuration, through SignInClient, into the values
 * RemoteConfig hands the game. The order is SetDefaults, FetchAsync, then Activate: a fetch only
 * stores the new values, and reads give the defaults until they are activated. The second test
 * takes the server away and expects the defaults to remain.
 */
using Lobby;
using Ludo.Testing.Server;

namespace Ludo.EndToEnd.Tests;

/// <summary>The remote configuration the game reads at start, fetched from the real server over loopback.</summary>
public sealed class RemoteConfigTests
{
    [Fact]
    public async Task The_server_s_release_maintenance_and_download_settings_reach_the_game_as_its_five_values()
    {
        await using var server = await RunningServer.StartAsync(new Dictionary<string, string?>
        {
            ["RemoteConfig:LatestRelease"] = "1.0.10",
            ["RemoteConfig:UpdateMessage"] = "Ludo 1.0.10 is out",
            ["RemoteConfig:DownloadUrlAndroid"] = "https://ludo.example.org/download",
            ["GameServer:Maintenance"] = "true",
            ["GameServer:MaintenanceMessage"] = "Back at six",
        });
        var config = new RemoteConfig(new SignInClient(server.Http), TimeProvider.System);
        config.SetDefaults(new Dictionary<string, string> { ["latest_release"] = "0.0.0", ["in_maintenance"] = "0" });

        await config.FetchAsync();
        Assert.Equal(FetchStatus.Success, config.LastFetchStatus);
        // The fetch has succeeded, yet the default is still read, so values do not change under a
        // running game before Activate.
        Assert.Equal("0.0.0", config.GetString("latest_release"));
        Assert.True(config.Activate());

        Assert.Equal("1.0.10", config.GetString("latest_release"));
        Assert.Equal("Ludo 1.0.10 is out", config.GetString("update_message"));
        Assert.Equal("https://ludo.example.org/download", config.GetString("download_url_android"));
        Assert.True(config.GetBoolean("in_maintenance"));
        Assert.Equal("Back at six", config.GetString("maintenance_desc"));
        // Versions compare part by part as numbers: 10 is greater than 9, whereas as plain text
        // "1.0.10" would sort before "1.0.9".
        Assert.True(DottedVersion.IsNewer(config.GetString("latest_release"), "1.0.9"));
    }

    [Fact]
    public async Task A_server_that_cannot_be_reached_is_a_failed_fetch_and_the_defaults_stay()
    {
        string address;
        // The server is started only to obtain a real address, and leaving the block stops it, so
        // the fetch below finds nobody there.
        await using (var server = await RunningServer.StartAsync())
        {
            address = server.Http.BaseAddress!.ToString();
        }
        using var http = new HttpClient { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(10) };
        var config = new RemoteConfig(new SignInClient(http), TimeProvider.System);
        config.SetDefaults(new Dictionary<string, string> { ["latest_release"] = "0.0.0", ["in_maintenance"] = "0" });

        // A failed fetch does not throw; the caller learns of it from LastFetchStatus, and
        // Activate returns false because there is nothing to take over.
        await config.FetchAsync();

        Assert.Equal(FetchStatus.Failure, config.LastFetchStatus);
        Assert.False(config.Activate());
        Assert.Equal("0.0.0", config.GetString("latest_release"));
        Assert.False(config.GetBoolean("in_maintenance"));
    }
}
