using System.Net;

namespace Ludo.GameServer.Metrics;

/// <summary>Who may read the metrics, the section "Metrics" of the configuration.</summary>
public sealed class MetricsOptions
{
    public const string Section = "Metrics";

    /// <summary>Whether <c>/metrics</c> is served at all.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Networks (CIDR, such as <c>10.0.0.0/8</c>) besides loopback whose addresses may read <c>/metrics</c>; any other
    /// peer is answered as if there were no such page.
    /// </summary>
    public List<string> AllowedNetworks { get; set; } = [];

    /// <summary>Whether the peer may read the metrics; a network that does not parse is refused by <see cref="Fault"/> at start.</summary>
    public bool Allows(IPAddress? peer)
    {
        if (peer is null)
        {
            return false;
        }
        if (IPAddress.IsLoopback(peer))
        {
            return true;
        }
        var address = peer.IsIPv4MappedToIPv6 ? peer.MapToIPv4() : peer;
        return AllowedNetworks.Any(network => IPNetwork.TryParse(network, out var parsed) && parsed.Contains(address));
    }

    /// <summary>What is wrong with these settings; null when they are sound.</summary>
    public string? Fault() =>
        AllowedNetworks.FirstOrDefault(network => !IPNetwork.TryParse(network, out _)) is { } bad ? $"Metrics:AllowedNetworks: '{bad}' is not a network such as 10.0.0.0/8." : null;
}
