/*
 * Runs the game server inside the test's own process, so a test can reach its services, clock and
 * log directly as well as over real sockets. StartAsync layers the settings, swaps in a fake clock
 * and a capturing logger, starts the app and only then constructs the wrapper, which reads the
 * bound ports. Guests sign up over HTTP, and the token they get back logs them in on the game
 * port. DisposeAsync stops the app before it deletes the folder.
 */
using System.Net.Http.Json;
using Ludo.GameServer.Auth;
using Ludo.GameServer.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.Testing.Server;

/// <summary>
/// The real server on free loopback ports with its database in a temp folder and a clock the test moves.
/// </summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly string _folder;

    private RunningServer(WebApplication app, string folder, FakeTimeProvider clock, CapturedLogs logs)
    {
        App = app;
        _folder = folder;
        Clock = clock;
        Logs = logs;
        // Needs a started app: the default settings ask for port 0, so the real port numbers are
        // known only once the sockets are bound.
        var endpoints = app.Services.GetRequiredService<GameEndpoints>();
        GamePort = endpoints.Game!.IPEndPoint!.Port;
        Http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{endpoints.Http!.IPEndPoint!.Port}") };
    }

    public WebApplication App { get; }

    /// <summary>
    /// Starts at the real time and then stands still until the test advances it.
    /// </summary>
    public FakeTimeProvider Clock { get; }

    public CapturedLogs Logs { get; }

    public int GamePort { get; }

    public HttpClient Http { get; }

    public GameServer.Zone.Zone Zone => App.Services.GetRequiredService<GameServer.Zone.Zone>();

    public static async Task<RunningServer> StartAsync(IDictionary<string, string?>? settings = null, Action<IServiceCollection>? services = null)
    {
        var folder = Directory.CreateTempSubdirectory("ludo-server-").FullName;
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var logs = new CapturedLogs();
        var values = new Dictionary<string, string?>
        {
            ["GameServer:GamePort"] = "0",
            ["GameServer:HttpPort"] = "0",
            ["GameServer:DatabasePath"] = Path.Combine(folder, "ludo.db"),
            ["Tokens:SigningKeyPath"] = Path.Combine(folder, "keys", "signing-key.pem"),
        };
        // A caller's value replaces the default under the same key. Configuration keys ignore case
        // but this dictionary does not, so an override must be spelled exactly as above.
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
        {
            values[key] = value;
        }
        var app = GameServerApp.Build([], builder =>
        {
            builder.Configuration.AddInMemoryCollection(values);
            builder.Services.AddSingleton<TimeProvider>(clock);
            builder.Logging.ClearProviders().AddProvider(logs).SetMinimumLevel(LogLevel.Debug);
            services?.Invoke(builder.Services);
        });
        await GameServerApp.StartAsync(app);
        return new RunningServer(app, folder, clock, logs);
    }

    public async Task<SignInResponse> SignUpGuestAsync(string name = "Asha")
    {
        var response = await Http.PostAsJsonAsync("/auth/guest", new GuestSignUpRequest(name));
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<SignInResponse>())!;
    }

    public async Task<ProtocolClient> ConnectAsync() => await ProtocolClient.ConnectAsync(GamePort);

    /// <summary>A client logged in and standing in the lobby, its "room_joined" read.</summary>
    public async Task<(ProtocolClient Client, SignInResponse Account)> LoginGuestAsync(string name = "Asha")
    {
        var account = await SignUpGuestAsync(name);
        var client = await ConnectAsync();
        await client.LoginAsync(account.IdToken);
        // Frames that arrive before this response are taken and dropped.
        await client.WaitForResponseAsync("room_joined");
        return (client, account);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
        // Pooled SQLite connections can keep the database file open and block the delete below.
        // This empties the pools of the whole process, not only this server's.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}
