using Ludo.GameServer.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Ludo.BenchHost;

/// <summary>The real game server in this process, on free loopback ports, with its files in a temp folder it deletes.</summary>
public sealed class BenchServer : IAsyncDisposable
{
    public const string DatabaseFile = "ludo.db";

    private BenchServer(WebApplication app, string folder)
    {
        App = app;
        Folder = folder;
        var endpoints = app.Services.GetRequiredService<GameEndpoints>();
        GamePort = endpoints.Game!.IPEndPoint!.Port;
        Http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{endpoints.Http!.IPEndPoint!.Port}") };
    }

    public WebApplication App { get; }

    /// <summary>The server's own temp folder (only this user may enter it), deleted with the server.</summary>
    public string Folder { get; }

    public int GamePort { get; }

    public HttpClient Http { get; }

    /// <param name="settings">Settings over the bench's own: loopback, free ports, files in the temp folder, no logs.</param>
    /// <param name="services">Services a bench adds, such as a command of its own.</param>
    public static async Task<BenchServer> StartAsync(IReadOnlyDictionary<string, string?>? settings = null, Action<IServiceCollection>? services = null)
    {
        var folder = Directory.CreateTempSubdirectory("ludo-bench-").FullName;
        var values = new Dictionary<string, string?>
        {
            ["GameServer:Host"] = "127.0.0.1",
            ["GameServer:GamePort"] = "0",
            ["GameServer:HttpPort"] = "0",
            ["GameServer:DatabasePath"] = Path.Combine(folder, DatabaseFile),
            ["GameServer:MessagesPerSecond"] = "1000000",
            ["Tokens:SigningKeyPath"] = Path.Combine(folder, "signing-key.pem"),
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
        {
            values[key] = value;
        }
        var app = GameServerApp.Build([], builder =>
        {
            builder.Configuration.AddInMemoryCollection(values);
            builder.Logging.ClearProviders();
            services?.Invoke(builder.Services);
        });
        await GameServerApp.StartAsync(app);
        return new BenchServer(app, folder);
    }

    public T Get<T>()
        where T : notnull => App.Services.GetRequiredService<T>();

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await App.StopAsync(new CancellationToken(canceled: true));
        await App.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(Folder, recursive: true);
    }
}
