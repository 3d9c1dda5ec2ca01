using Microsoft.Extensions.Options;

namespace Ludo.GameServer.Cluster.Hosting;

/// <summary>
/// Runs the server until it is told to stop (SIGTERM, Ctrl+C), then stops it with a bound. The silo's stop waits
/// on the database to leave the cluster and, with the database gone, would retry without end even past the
/// host's shutdown timeout; so the process exits once the limit has passed, and the other nodes find it dead.
/// </summary>
public static class NodeShutdown
{
    // Past the leave limit: the web host closes its connections and the logs are written.
    private static readonly TimeSpan s_afterLeaving = TimeSpan.FromSeconds(10);

    /// <returns>The process's exit code: 0 after a clean stop, 1 when the stop was cut short.</returns>
    public static async Task<int> RunAsync(WebApplication app)
    {
        var stopping = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using (app.Lifetime.ApplicationStopping.Register(() => stopping.TrySetResult()))
        {
            await stopping.Task.ConfigureAwait(false);
        }
        var limit = app.Services.GetRequiredService<IOptions<HostOptions>>().Value.ShutdownTimeout + s_afterLeaving;
        var stop = app.StopAsync();
        if (await Task.WhenAny(stop, Task.Delay(limit)).ConfigureAwait(false) == stop)
        {
            await stop.ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            return 0;
        }
        app.Logger.LogError("The server did not stop within {Limit}; it exits without leaving the cluster, whose other nodes find it dead", limit);
        // The host's wait for its own end at process exit is let go too, or it would hold the exit for its timeout twice over.
        (app.Services.GetService<IHostLifetime>() as IDisposable)?.Dispose();
        return 1;
    }
}
