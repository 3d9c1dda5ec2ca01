using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.RegularExpressions;
using Ludo.GameServer.Auth;
using Ludo.GameServer.Store;
using Microsoft.Data.Sqlite;

namespace Ludo.Testing.Server;

/// <summary>
/// The real server program in a child process on loopback, with its SQLite file and keys folder in a folder of
/// the test's: it can be killed with SIGKILL and started again on the same files and the same ports, as a crashed
/// server is brought back by its supervisor.
/// </summary>
public sealed partial class ChildProcessServer : IAsyncDisposable
{
    private static readonly TimeSpan s_startLimit = TimeSpan.FromSeconds(60);

    private readonly IReadOnlyDictionary<string, string> _settings;
    private readonly ConcurrentQueue<string> _lines = new();
    private Process? _process;

    private ChildProcessServer(string folder, string databaseFolder, IReadOnlyDictionary<string, string> settings)
    {
        Folder = folder;
        DatabasePath = Path.Combine(databaseFolder, "ludo.db");
        _settings = settings;
    }

    /// <summary>The test's folder for this server: its keys, and its database unless that was put elsewhere.</summary>
    public string Folder { get; }

    public string DatabasePath { get; }

    public int GamePort { get; private set; }

    public int HttpPort { get; private set; }

    public HttpClient Http { get; } = new();

    /// <summary>Every line the server wrote on its standard output and error, across its runs.</summary>
    public IReadOnlyCollection<string> Lines => _lines;

    public bool IsRunning => _process is { HasExited: false };

    /// <param name="settings">Settings over the test's own (free loopback ports, files in the folder), as configuration keys.</param>
    /// <param name="databaseFolder">Where the SQLite file goes, such as a small file system the test mounted; the test's folder by default.</param>
    public static async Task<ChildProcessServer> StartAsync(IReadOnlyDictionary<string, string>? settings = null, string? databaseFolder = null)
    {
        var folder = Directory.CreateTempSubdirectory("ludo-child-server-").FullName;
        var server = new ChildProcessServer(folder, databaseFolder ?? folder, settings ?? new Dictionary<string, string>());
        try
        {
            await server.RunAsync(gamePort: 0, httpPort: 0);
            return server;
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    /// <summary>Ends the server as a crash does: SIGKILL, no shutdown of any kind, then waits until it is gone.</summary>
    public async Task KillAsync()
    {
        if (_process is not { } process)
        {
            return;
        }
        process.Kill(entireProcessTree: false);
        using var limit = new CancellationTokenSource(s_startLimit);
        await process.WaitForExitAsync(limit.Token);
        _lines.Enqueue($"--- killed, exit code {process.ExitCode}");
        process.Dispose();
        _process = null;
    }

    /// <summary>Starts the server again on the same files and the same ports.</summary>
    public Task RestartAsync() => _process is null ? RunAsync(GamePort, HttpPort) : throw new InvalidOperationException("The server is still running.");

    public async Task<SignInResponse> SignUpGuestAsync(string name)
    {
        var response = await Http.PostAsJsonAsync("/auth/guest", new GuestSignUpRequest(name));
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<SignInResponse>())!;
    }

    public Task<ProtocolClient> ConnectAsync(bool read = true) => ProtocolClient.ConnectAsync(GamePort, read);

    /// <summary>The file's coins read by the server's own store code: balances plus open pots against the ledger.</summary>
    public async Task<CoinTotals> TotalsAsync()
    {
        var totals = await new SqliteHandPots(new SqliteDatabase(DatabasePath), TimeProvider.System).TotalsAsync();
        SqliteConnection.ClearAllPools();
        return totals;
    }

    /// <summary>Open pots left in the file (with coins in them).</summary>
    public async Task<IReadOnlyList<OpenPot>> OpenPotsAsync()
    {
        var pots = await new SqliteHandPots(new SqliteDatabase(DatabasePath), TimeProvider.System).OpenPotsAsync();
        SqliteConnection.ClearAllPools();
        return pots;
    }

    /// <summary>What SQLite's own check of the whole file says: "ok" for a sound file.</summary>
    public string IntegrityCheck()
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check;";
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read())
        {
            lines.Add(reader.GetString(0));
        }
        return string.Join("; ", lines);
    }

    /// <summary>The server's resident memory now, as the kernel counts it.</summary>
    public long ResidentBytes()
    {
        var id = _process?.Id ?? throw new InvalidOperationException("The server is not running.");
        var line = File.ReadLines($"/proc/{id}/status").First(line => line.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
    }

    /// <summary>A player signed up, connected over the bare protocol and standing in the lobby.</summary>
    public async Task<TableClient> LoginPlayerAsync(string name)
    {
        var account = await SignUpGuestAsync(name);
        var player = new TableClient(await ConnectAsync(), account);
        await player.Client.LoginAsync(account.IdToken);
        await player.WaitForResponseAsync("room_joined");
        return player;
    }

    /// <summary>Waits until the server has written a line containing <paramref name="text"/>.</summary>
    public Task<string> WaitForLineAsync(string text) =>
        Eventually.ValueAsync(() => _lines.FirstOrDefault(line => line.Contains(text, StringComparison.Ordinal)), $"a server line with \"{text}\"; it wrote: {string.Join(" | ", _lines.TakeLast(20))}");

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        Http.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(Folder, recursive: true);
    }

    private async Task RunAsync(int gamePort, int httpPort)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Ludo.GameServer.dll");
        if (!File.Exists(program))
        {
            throw new InvalidOperationException($"The server program is not beside the tests ({program}); the test project must reference Ludo.GameServer.");
        }
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        var values = new Dictionary<string, string>
        {
            ["GameServer:Host"] = "127.0.0.1",
            ["GameServer:GamePort"] = gamePort.ToString(CultureInfo.InvariantCulture),
            ["GameServer:HttpPort"] = httpPort.ToString(CultureInfo.InvariantCulture),
            ["GameServer:DatabasePath"] = DatabasePath,
            ["Tokens:SigningKeyPath"] = Path.Combine(Folder, "keys", "signing-key.pem"),
            // One line per entry, so that the listening line and the refunds can be read back.
            ["Logging:Console:FormatterName"] = "simple",
            ["Logging:Console:FormatterOptions:SingleLine"] = "true",
            ["Logging:LogLevel:Default"] = "Information",
        };
        foreach (var (key, value) in _settings)
        {
            values[key] = value;
        }
        foreach (var (key, value) in values)
        {
            start.ArgumentList.Add($"--{key}");
            start.ArgumentList.Add(value);
        }
        var listening = new TaskCompletionSource<Match>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, line) => Heard(line.Data, listening);
        process.ErrorDataReceived += (_, line) => Heard(line.Data, listening);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _process = process;
        var exited = process.WaitForExitAsync();
        var ready = await Task.WhenAny(listening.Task, exited, Task.Delay(s_startLimit));
        if (ready != listening.Task)
        {
            throw new InvalidOperationException($"The server did not start: {string.Join(" | ", _lines.TakeLast(30))}");
        }
        var match = await listening.Task;
        GamePort = int.Parse(match.Groups["game"].Value, CultureInfo.InvariantCulture);
        HttpPort = int.Parse(match.Groups["http"].Value, CultureInfo.InvariantCulture);
        Http.BaseAddress ??= new Uri($"http://127.0.0.1:{HttpPort}");
    }

    private void Heard(string? line, TaskCompletionSource<Match> listening)
    {
        if (line is null)
        {
            return;
        }
        _lines.Enqueue(line);
        if (ListeningLine().Match(line) is { Success: true } match)
        {
            listening.TrySetResult(match);
        }
    }

    [GeneratedRegex(@"Game protocol on 127\.0\.0\.1:(?<game>\d+), sign-in and configuration on http://127\.0\.0\.1:(?<http>\d+)")]
    private static partial Regex ListeningLine();
}
