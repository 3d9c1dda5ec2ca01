namespace Common;

/// <summary>One more gateway of the game server in <see cref="ConnectionConfigs"/>: another node's game socket and sign-in address.</summary>
public sealed class GatewayConfig
{
    public string host = "";
    public int port;
    public string signInUrl = "";
}
