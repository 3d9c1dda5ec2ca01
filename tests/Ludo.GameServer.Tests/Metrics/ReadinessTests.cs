/*
 * Checks what a running server answers on /ready and /health. Readiness depends on the store being
 * readable, while /health must stay OK when it is not, which the second test shows by ruining the
 * database file under a started server.
 */
using System.Net;
using Ludo.Testing.Server;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Ludo.GameServer.Tests.Metrics;

public class ReadinessTests
{
    [Fact]
    public async Task A_started_server_whose_store_answers_is_ready()
    {
        await using var server = await RunningServer.StartAsync();

        var ready = await server.Http.GetAsync("/ready");

        Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
        Assert.Equal("Healthy", await ready.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_server_whose_database_is_no_longer_a_database_is_not_ready_but_still_alive()
    {
        await using var server = await RunningServer.StartAsync();
        var path = server.App.Services.GetRequiredService<IOptions<Hosting.GameServerOptions>>().Value.DatabasePath;

        // What a disk fault or a stray write leaves: the file is there, its pages are not SQLite's.
        SqliteConnection.ClearAllPools();
        // The write-ahead log has to go too, or SQLite could still find valid pages there.
        foreach (var file in new[] { path + "-wal", path + "-shm" })
        {
            File.Delete(file);
        }
        // A block of zeros lacks the header SQLite expects, so reading fails though the file
        // exists.
        await File.WriteAllBytesAsync(path, new byte[64 * 1024]);

        var ready = await server.Http.GetAsync("/ready");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
        Assert.Equal("Unhealthy", await ready.Content.ReadAsStringAsync());
        // The response body gives only the overall status; the log line shows that the store check
        // is the one that failed.
        await server.Logs.WaitForAsync("Health check store with status Unhealthy");
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("/health")).StatusCode);
    }
}
