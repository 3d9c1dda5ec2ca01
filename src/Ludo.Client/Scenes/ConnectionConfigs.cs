namespace Common;

/// <summary>Where the game server is; one per build, shipped as a settings file.</summary>
public sealed class ConnectionConfigs
{
    public string host = "127.0.0.1";
    public string zone = "Ludo";
    public int port = 9933;
    public int wsPort = 8080;
}
