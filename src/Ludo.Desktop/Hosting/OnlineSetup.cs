using Common;
using Lobby;
using Microsoft.Extensions.Logging;
using Platform;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// The place where the online game is put together: the server's gateways (settings, or the command line),
/// our server started in-process when it is needed (a server of one gateway on this machine), the sign-in service with the session kept in the
/// player's data folder, and the TCP client of the game server. Offline modes need none of it.
/// </summary>
internal sealed class OnlineSetup : IAsyncDisposable
{
    private readonly EmbeddedGameServer? _server;

    private OnlineSetup(EmbeddedGameServer? server, OnlineServices services)
    {
        _server = server;
        Services = services;
    }

    /// <summary>What the engine is given (<see cref="OnlineServices.Install"/>, on the main thread).</summary>
    public OnlineServices Services { get; }

    /// <summary>Online play is set up for the game's own scenes, unless an offline mode was asked for.</summary>
    public static bool IsWanted(DesktopOptions options, string firstScene) =>
        !options.Offline && options.Robots is null && options.PassAndPlay is null
        && firstScene is SceneNames.Login or SceneNames.Dashboard or SceneNames.Ludo;

    public static async Task<OnlineSetup> StartAsync(DesktopOptions options, Engine engine, ILoggerFactory logging)
    {
        var configs = SettingsAssets.Find<ConnectionConfigs>() ?? new ConnectionConfigs();
        var gateways = GatewayChoice.From(options, configs);
        var first = gateways.Current;
        var signIn = first.SignIn!;
        var connection = new ConnectionConfigs { host = first.Host, port = first.Port, zone = configs.zone, wsPort = configs.wsPort, signInUrl = signIn.ToString() };

        var dataFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "ludo");
        // The nodes of a cluster share a database; one server of our own started beside them would not.
        var server = gateways.All.Count == 1 ? await EmbeddedGameServer.StartIfNeededAsync(new ServerAddress(first.Host, first.Port), signIn, dataFolder, logging) : null;
        var auth = new AuthService(SignInClient.For(gateways), SessionFile.ForUser());
        var services = new OnlineServices(auth, new TcpServerClients(engine, logging)) { Connection = connection, Gateways = gateways };
        return new OnlineSetup(server, services);
    }

    public async ValueTask DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }
    }
}
