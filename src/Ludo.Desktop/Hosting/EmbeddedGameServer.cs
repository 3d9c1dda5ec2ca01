using System.Net.Sockets;
using Ludo.GameServer.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Our game server run inside the desktop program, so that a fresh machine plays online with no other step.
/// It is started only for a server configured on this machine where nothing listens yet; its database and
/// signing key live in the player's data folder. Disposing it stops it.
/// </summary>
internal sealed class EmbeddedGameServer : IAsyncDisposable
{
    private static readonly TimeSpan s_probeTimeout = TimeSpan.FromMilliseconds(500);

    private readonly WebApplication _app;

    private EmbeddedGameServer(WebApplication app)
    {
        _app = app;
    }

    /// <summary>The running server, or null when another one is there already or the address is not this machine's.</summary>
    public static async Task<EmbeddedGameServer?> StartIfNeededAsync(ServerAddress game, Uri signIn, string dataFolder, ILoggerFactory logging)
    {
        var logger = logging.CreateLogger<EmbeddedGameServer>();
        if (!ServerAddress.IsOnThisMachine(game.Host) || !ServerAddress.IsOnThisMachine(signIn.Host))
        {
            return null;
        }
        if (await IsListeningAsync(game.Host, game.Port))
        {
            logger.LogInformation("A game server already listens at {Address}; the game uses it", game);
            return null;
        }
        var folder = Path.Combine(dataFolder, "server");
        Directory.CreateDirectory(folder);
        var settings = new Dictionary<string, string?>
        {
            ["GameServer:Host"] = game.Host is "localhost" ? "127.0.0.1" : game.Host,
            ["GameServer:GamePort"] = game.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["GameServer:HttpPort"] = signIn.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["GameServer:DatabasePath"] = Path.Combine(folder, "ludo.db"),
            ["Tokens:SigningKeyPath"] = Path.Combine(folder, "signing-key.pem"),
        };
        var app = GameServerApp.Build([], builder =>
        {
            builder.Configuration.AddInMemoryCollection(settings);
            builder.Logging.ClearProviders().AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "HH:mm:ss.fff ";
            }).SetMinimumLevel(LogLevel.Warning).AddFilter("Ludo.GameServer", LogLevel.Information);
        });
        try
        {
            await GameServerApp.StartAsync(app);
        }
        catch (Exception exception) when (exception is IOException or SocketException or InvalidOperationException)
        {
            logger.LogError("Our game server could not be started at {Address} ({Reason}); online play will not connect", game, exception.Message);
            await app.DisposeAsync();
            return null;
        }
        logger.LogInformation("No game server was running at {Address}, so the game started its own in this program (sign-in on {SignIn}, data in {Folder})", game, signIn, folder);
        return new EmbeddedGameServer(app);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private static async Task<bool> IsListeningAsync(string host, int port)
    {
        using var client = new TcpClient();
        using var limit = new CancellationTokenSource(s_probeTimeout);
        try
        {
            await client.ConnectAsync(host, port, limit.Token);
            return true;
        }
        catch (Exception exception) when (exception is SocketException or OperationCanceledException)
        {
            return false;
        }
    }
}
