using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Ludo.BenchHost;

/// <summary>
/// The real server in a child process of this program (started with <c>childArguments</c>, which must lead the
/// child to <see cref="ChildServer.RunAsync"/>), its guests' ID tokens, and its memory on request.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _child;
    private readonly SemaphoreSlim _asking = new(1);

    private ServerProcess(Process child, int gamePort, Uri http, string[] tokens, ServerMemory started, string databasePath)
    {
        _child = child;
        DatabasePath = databasePath;
        GamePort = gamePort;
        Http = http;
        Tokens = tokens;
        Started = started;
    }

    public int GamePort { get; }

    /// <summary>The sign-in service's address.</summary>
    public Uri Http { get; }

    public IReadOnlyList<string> Tokens { get; }

    /// <summary>The child's SQLite file, in the temp folder it handed the tokens over in.</summary>
    public string DatabasePath { get; }

    /// <summary>The server's memory once it listened and had made its guests.</summary>
    public ServerMemory Started { get; }

    /// <param name="cpu">A processor to pin the child to (through taskset), so that its figures are those of one core; null leaves it free.</param>
    public static async Task<ServerProcess> StartAsync(IReadOnlyList<string> childArguments, CancellationToken cancellationToken, int? cpu = null)
    {
        var program = Environment.ProcessPath!;
        // Started as "dotnet tool.dll", the child needs the program's file before its own arguments.
        var arguments = Path.GetFileNameWithoutExtension(program) == "dotnet" ? childArguments.Prepend(Assembly.GetEntryAssembly()!.Location) : childArguments;
        if (cpu is { } core)
        {
            arguments = arguments.Prepend(program).Prepend(core.ToString(CultureInfo.InvariantCulture)).Prepend("-c");
            program = "taskset";
        }
        var child = Process.Start(new ProcessStartInfo(program, arguments)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            // The server is built with the web SDK, which runs it with the server collector; so is the child.
            Environment = { ["DOTNET_gcServer"] = "1" },
        })!;
        try
        {
            var ready = (await child.StandardOutput.ReadLineAsync(cancellationToken))?.Split(' ', 4);
            if (ready is not [ChildServer.Ready, var port, var http, var rest] || rest.Split(' ', 2) is not [var tokenFile, var memory]
                || ServerMemory.Parse(memory) is not { } started)
            {
                throw new InvalidOperationException("The server process did not start.");
            }
            var tokens = await File.ReadAllLinesAsync(tokenFile, cancellationToken);
            var databasePath = Path.Combine(Path.GetDirectoryName(tokenFile)!, BenchServer.DatabaseFile);
            return new ServerProcess(child, int.Parse(port, CultureInfo.InvariantCulture), new Uri(http), tokens, started, databasePath);
        }
        catch
        {
            await StopAsync(child);
            throw;
        }
    }

    /// <param name="collect">True for what is live after a full collection, false for the memory as it is now.</param>
    public async Task<ServerMemory> MeasureAsync(bool collect, CancellationToken cancellationToken)
    {
        await _asking.WaitAsync(cancellationToken);
        try
        {
            await _child.StandardInput.WriteLineAsync(collect ? ChildServer.Measure : ChildServer.Sample);
            await _child.StandardInput.FlushAsync(cancellationToken);
            return ServerMemory.Parse(await _child.StandardOutput.ReadLineAsync(cancellationToken))
                ?? throw new InvalidOperationException("The server process did not measure itself.");
        }
        finally
        {
            _asking.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync(_child);
        _asking.Dispose();
    }

    // The end of its input tells the child to stop; one that does not within the limit is killed.
    private static async Task StopAsync(Process child)
    {
        child.StandardInput.Close();
        using var exit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            await child.WaitForExitAsync(exit.Token);
        }
        catch (OperationCanceledException)
        {
            child.Kill();
        }
        child.Dispose();
    }
}
