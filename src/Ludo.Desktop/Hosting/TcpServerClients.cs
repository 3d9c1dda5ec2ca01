using Common;
using Microsoft.Extensions.Logging;
using Platform;
using Platform.Network;

namespace Ludo.Desktop.Hosting;

/// <summary>The connection objects of the real game: TCP clients paced by the engine's clock.</summary>
internal sealed class TcpServerClients(Engine engine, ILoggerFactory logging) : IGameServerClientFactory
{
    public IGameServerClient Create() => new TcpGameServerClient(engine.Clock, new TcpClientSettings(), logging.CreateLogger<TcpGameServerClient>());
}
