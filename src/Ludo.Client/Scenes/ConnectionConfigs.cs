using Platform.Network;

namespace Common;

/// <summary>Where the game server is; one per build, shipped as a settings file.</summary>
public sealed class ConnectionConfigs : ISettingsAsset
{
    public string host = "127.0.0.1";
    public string zone = "Ludo";
    public int port = 9933;
    public int wsPort = 8080;

    /// <summary>The server's sign-in service, remote configuration and health address.</summary>
    public string signInUrl = "http://127.0.0.1:8080";

    /// <summary>The server's other gateways (the other nodes of a cluster), tried in order when the one in use stops answering.</summary>
    public GatewayConfig[] gateways = [];

    /// <summary>Every gateway of the server, this one's own address first.</summary>
    public ServerGateways Gateways() =>
        new([new ServerGateway(host, port, new Uri(signInUrl)), .. gateways.Select(other => new ServerGateway(other.host, other.port, new Uri(other.signInUrl)))]);

    public void Check(SettingsProblems problems)
    {
        var defaults = new ConnectionConfigs();
        if (string.IsNullOrWhiteSpace(host))
        {
            problems.Repaired($"no \"host\"; {defaults.host} is used");
            host = defaults.host;
        }
        if (string.IsNullOrWhiteSpace(zone))
        {
            problems.Repaired($"no \"zone\"; {defaults.zone} is used");
            zone = defaults.zone;
        }
        port = CheckedPort(port, defaults.port, nameof(port), problems);
        wsPort = CheckedPort(wsPort, defaults.wsPort, nameof(wsPort), problems);
        if (!Uri.TryCreate(signInUrl, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https"))
        {
            problems.Repaired($"\"{nameof(signInUrl)}\" is not an http or https address; {defaults.signInUrl} is used");
            signInUrl = defaults.signInUrl;
        }
        gateways ??= [];
        var usable = gateways.Where(gateway => gateway is not null && IsUsable(gateway)).ToArray();
        if (usable.Length < gateways.Length)
        {
            problems.Repaired($"{gateways.Length - usable.Length} of the \"{nameof(gateways)}\" lack a host, a port (1-65535) or an http or https \"{nameof(signInUrl)}\"; they are left out");
            gateways = usable;
        }
    }

    private static bool IsUsable(GatewayConfig gateway) =>
        !string.IsNullOrWhiteSpace(gateway.host) && gateway.port is > 0 and <= 65535
        && Uri.TryCreate(gateway.signInUrl, UriKind.Absolute, out var address) && address.Scheme is "http" or "https";

    private static int CheckedPort(int value, int fallback, string name, SettingsProblems problems)
    {
        if (value is > 0 and <= 65535)
        {
            return value;
        }
        problems.Repaired($"\"{name}\" {value} is not a port (1-65535); {fallback} is used");
        return fallback;
    }
}
