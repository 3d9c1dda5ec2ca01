using Platform.Network;

namespace Common;

/// <summary>Makes the connection objects of the game server's client; every login starts with a new one.</summary>
public interface IGameServerClientFactory
{
    IGameServerClient Create();
}
