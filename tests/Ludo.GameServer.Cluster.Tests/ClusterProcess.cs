using System.Diagnostics;
using Ludo.Testing;
using Ludo.Testing.Server;

namespace Ludo.GameServer.Cluster.Tests;

/// <summary>
/// One node of a cluster as its own process: the real server program, on loopback ports of its own, sharing
/// the ledger's file, the signing key and the cluster's PostgreSQL database with the other nodes.
/// </summary>
public sealed class ClusterProcess : IAsyncDisposable
{
    private readonly Process _process;

    private ClusterProcess(Process process, int gamePort, int httpPort)
    {
        _process = process;
        GamePort = gamePort;
        HttpPort = httpPort;
        Http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{httpPort}") };
    }

    public int GamePort { get; }

    public int HttpPort { get; }

    public HttpClient Http { get; }

    public bool HasExited => _process.HasExited;

    public string LogPath { get; private set; } = "";

    public static async Task<ClusterProcess> StartAsync(string name, string folder, string clusterDatabase)
    {
        var (gamePort, httpPort, siloPort) = (LoopbackPorts.Free(), LoopbackPorts.Free(), LoopbackPorts.Free());
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(ProgramPath());
        foreach (var (key, value) in new[]
        {
            ("GameServer:GamePort", $"{gamePort}"),
            ("GameServer:HttpPort", $"{httpPort}"),
            ("GameServer:DatabasePath", Path.Combine(folder, "ludo.db")),
            ("GameServer:MessagesPerSecond", "100000"),
            ("Tokens:SigningKeyPath", Path.Combine(folder, "signing-key.pem")),
            ("Tables:CountDown", "00:00:01"),
            ("Cluster:ConnectionString", clusterDatabase),
            ("Cluster:NodeName", name),
            ("Cluster:SiloPort", $"{siloPort}"),
            // A dead node is found in seconds, not the half minute meant for real networks.
            ("Cluster:Membership:ProbeTimeout", "00:00:01"),
            ("Cluster:Membership:NumMissedProbesLimit", "2"),
            // With two nodes the survivor's is the only vote there is.
            ("Cluster:Membership:NumVotesForDeathDeclaration", "1"),
            ("Cluster:Membership:IAmAliveTablePublishTimeout", "00:00:02"),
        })
        {
            start.ArgumentList.Add($"--{key}");
            start.ArgumentList.Add(value);
        }
        var process = new Process { StartInfo = start };
        var node = new ClusterProcess(process, gamePort, httpPort);
        // The node's log is read away so that a full pipe never stops it, and kept in the test's folder.
        var log = TextWriter.Synchronized(new StreamWriter(Path.Combine(folder, $"{name}.log")) { AutoFlush = true });
        process.OutputDataReceived += (_, line) => log.WriteLine(line.Data);
        process.ErrorDataReceived += (_, line) => log.WriteLine(line.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        node.LogPath = Path.Combine(folder, $"{name}.log");
        await node.WaitUntilReadyAsync();
        return node;
    }

    /// <summary>SIGKILL: the node dies mid-whatever, as a machine that loses power.</summary>
    public void Kill() => _process.Kill(entireProcessTree: true);

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
    }

    private async Task WaitUntilReadyAsync()
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(90))
        {
            if (_process.HasExited)
            {
                await _process.WaitForExitAsync();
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
