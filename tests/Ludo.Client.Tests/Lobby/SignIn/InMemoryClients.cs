using Common;
using Ludo.Client.Tests.Server;
using Platform.Network;

namespace Ludo.Client.Tests.Lobby.SignIn;

/// <summary>Hands out in-memory game server clients and keeps each, so a test can play the server of the latest.</summary>
public sealed class InMemoryClients : IGameServerClientFactory
{
    public List<InMemoryGameServerClient> Made { get; } = [];

    /// <summary>Set on every client made from now on.</summary>
    public (short Code, string[] Arguments)? LoginRefusal { get; set; }

    /// <summary>Set on every client made from now on.</summary>
    public bool Reachable { get; set; } = true;

    public InMemoryGameServerClient Latest => Made[^1];

    public IGameServerClient Create()
    {
        var client = new InMemoryGameServerClient { LoginRefusal = LoginRefusal, Reachable = Reachable };
        Made.Add(client);
        return client;
    }
}
