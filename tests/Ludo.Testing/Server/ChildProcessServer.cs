using System.Collections.Concurrent;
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
    private ServerProcess? _process;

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
        await process.KillAsync();
        _lines.Enqueue($"--- killed, exit code {process.ExitCode}");
        await process.DisposeAsync();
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
        var totals = await new HandPots(new SqliteDatabase(DatabasePath), TimeProvider.System).TotalsAsync();
        SqliteConnection.ClearAllPools();
        return totals;
    }

    /// <summary>Open pots left in the file (with coins in them).</summary>
    public async Task<IReadOnlyList<OpenPot>> OpenPotsAsync()
    {
        var pots = await new HandPots(new SqliteDatabase(DatabasePath), TimeProvider.System).OpenPotsAsync();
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
    public long ResidentBytes() => (_process ?? throw new InvalidOperationException("The server is not running.")).ResidentBytes();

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
        var listening = new TaskCompletionSource<Match>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The program is beside the tests: a test project that uses this helper references Ludo.GameServer.
        _process = ServerProcess.Start(Path.Combine(AppContext.BaseDirectory, "Ludo.GameServer.dll"), AppContext.BaseDirectory, values, line => Heard(line, listening));
        var ready = await Task.WhenAny(listening.Task, _process.Exited, Task.Delay(s_startLimit));
        if (ready != listening.Task)
        {
            throw new InvalidOperationException($"The server did not start: {string.Join(" | ", _lines.TakeLast(30))}");
        }
        var match = await listening.Task;
        GamePort = int.Parse(match.Groups["game"].Value, CultureInfo.InvariantCulture);
        HttpPort = int.Parse(match.Groups["http"].Value, CultureInfo.InvariantCulture);
        Http.BaseAddress ??= new Uri($"http://127.0.0.1:{HttpPort}");
    }

    private void Heard(string line, TaskCompletionSource<Match> listening)
    {
        _lines.Enqueue(line);
        if (ListeningLine().Match(line) is { Success: true } match)
        {
            listening.TrySetResult(match);
        }
    }
    [GeneratedRegex(@"Game protocol on 127\.0\.0\.1:(?<game>\d+), sign-in and configuration on http://127\.0\.0\.1:(?<http>\d+)")]
    private static partial Regex ListeningLine();
}
