using Ludo.Testing.Postgres;
using Ludo.Testing.Server;

namespace Ludo.GameServer.Cluster.Tests;

/// <summary>A node stopped by its supervisor (SIGTERM) ends within its limit, whether or not its database still answers.</summary>
public sealed class NodeShutdownTests : IAsyncLifetime
{
    private static readonly TimeSpan s_leaveLimit = TimeSpan.FromSeconds(5);

    // The limit to leave the cluster, then the host's own stopping and the process's exit on a loaded machine.
    private static readonly TimeSpan s_exitWithin = s_leaveLimit + TimeSpan.FromSeconds(40);

    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-node-shutdown-").FullName;
    private PostgresServer _postgres = null!;

    public async Task InitializeAsync() =>
        // A server of this test's own: the test stops it, which the other tests' server must not see.
        _postgres = await PostgresServer.StartOwnAsync();

    public Task DisposeAsync()
    {
        _postgres.Stop();
        if (Environment.GetEnvironmentVariable("LUDO_KEEP_NODE_LOGS") is null)
        {
            Directory.Delete(_folder, recursive: true);
        }
        return Task.CompletedTask;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_node_ends_on_SIGTERM_within_its_limit(bool databaseGone)
    {
        await using var node = await ClusterProcess.StartAsync(
            "node-1",
            _folder,
            await _postgres.CreateDatabaseAsync(),
            await _postgres.CreateDatabaseAsync(),
            new Dictionary<string, string> { ["Cluster:LeaveTimeout"] = $"{s_leaveLimit}" });
        if (databaseGone)
        {
            _postgres.Stop();
        }

        Assert.True(await node.TerminateAsync(s_exitWithin), $"The node still ran {s_exitWithin} after SIGTERM; its log is {node.LogPath}.");
    }
}
