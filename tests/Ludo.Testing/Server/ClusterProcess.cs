using System.Diagnostics;

namespace Ludo.Testing.Server;

/// <summary>
/// One node of a cluster as its own process: the real server program, on loopback ports of its own, sharing
/// the store's PostgreSQL database, the signing key and the cluster's database with the other nodes.
/// </summary>
public sealed class ClusterProcess : IAsyncDisposable
{
    private readonly ServerProcess _process;
    private readonly TextWriter _log;

    private ClusterProcess(ServerProcess process, TextWriter log, string logPath, int gamePort, int httpPort)
    {
        _process = process;
        _log = log;
        LogPath = logPath;
        GamePort = gamePort;
        Http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{httpPort}") };
    }

    public int GamePort { get; }

    public HttpClient Http { get; }

    public bool HasExited => _process.HasExited;

    /// <summary>The node's log, kept in the test's folder.</summary>
    public string LogPath { get; }

    /// <param name="folder">The test's folder: the nodes' shared signing key and each node's log.</param>
    /// <param name="storeDatabase">The store's PostgreSQL database, which every node shares (a connection string).</param>
    /// <param name="clusterDatabase">The cluster's membership and grain state (a connection string).</param>
    /// <param name="settings">Settings over these, as configuration keys.</param>
    public static async Task<ClusterProcess> StartAsync(string name, string folder, string storeDatabase, string clusterDatabase, IReadOnlyDictionary<string, string>? settings = null)
    {
        var (gamePort, httpPort, siloPort) = (LoopbackPorts.Free(), LoopbackPorts.Free(), LoopbackPorts.Free());
        var values = new Dictionary<string, string>
        {
            ["GameServer:GamePort"] = $"{gamePort}",
            ["GameServer:HttpPort"] = $"{httpPort}",
            ["GameServer:MessagesPerSecond"] = "100000",
            ["Store:Provider"] = "Postgres",
            ["Store:ConnectionString"] = storeDatabase,
            ["Tokens:SigningKeyPath"] = Path.Combine(folder, "signing-key.pem"),
            ["Tables:CountDown"] = "00:00:01",
            ["Cluster:ConnectionString"] = clusterDatabase,
            ["Cluster:NodeName"] = name,
            ["Cluster:SiloPort"] = $"{siloPort}",
            // A dead node is found in seconds, not the half minute meant for real networks.
            ["Cluster:Membership:ProbeTimeout"] = "00:00:01",
            ["Cluster:Membership:NumMissedProbesLimit"] = "2",
            // With two nodes the survivor's is the only vote there is.
            ["Cluster:Membership:NumVotesForDeathDeclaration"] = "1",
            ["Cluster:Membership:IAmAliveTablePublishTimeout"] = "00:00:02",
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string>())
        {
            values[key] = value;
        }
        var logPath = Path.Combine(folder, $"{name}.log");
        var log = TextWriter.Synchronized(new StreamWriter(logPath) { AutoFlush = true });
        var process = ServerProcess.Start(ProgramPath(), folder, values, log.WriteLine);
        var node = new ClusterProcess(process, log, logPath, gamePort, httpPort);
        try
        {
            await node.WaitUntilReadyAsync();
            return node;
        }
        catch
        {
            await node.DisposeAsync();
            throw;
        }
    }

    /// <summary>SIGKILL: the node dies mid-whatever, as a machine that loses power.</summary>
    public Task KillAsync() => _process.KillAsync();

    /// <inheritdoc cref="ServerProcess.TerminateAsync"/>
    public Task<bool> TerminateAsync(TimeSpan within) => _process.TerminateAsync(within);

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _process.DisposeAsync();
        await _log.DisposeAsync();
    }

    private async Task WaitUntilReadyAsync()
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(90))
        {
            if (_process.HasExited)
            {
                throw new InvalidOperationException($"The node exited with {_process.ExitCode} before it was ready; its log is {LogPath}.");
            }
            try
            {
                if ((await Http.GetAsync("/health")).IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }
            await Task.Delay(100);
        }
        throw new TimeoutException("The node did not answer /health in time.");
    }

    private static string ProgramPath()
    {
        // The program is built beside this test project in the same configuration.
        var output = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = output.Parent!.Name;
        var root = output;
        while (!File.Exists(Path.Combine(root.FullName, "Ludo.slnx")))
        {
            root = root.Parent!;
        }
        return Path.Combine(root.FullName, "src", "Ludo.GameServer.Cluster", "bin", configuration, output.Name, "Ludo.GameServer.Cluster.dll");
    }
}
