/*
 * Checks which peer addresses MetricsOptions lets read the metrics, and that Fault reports an
 * entry that is not a network. Both theories build the options directly, without a server.
 */
using System.Net;
using Ludo.GameServer.Metrics;

namespace Ludo.GameServer.Tests.Metrics;

public class MetricsAccessTests
{
    [Theory]
    [InlineData("127.0.0.1", "", true)]
    [InlineData("127.8.9.10", "", true)]
    [InlineData("::1", "", true)]
    [InlineData("::ffff:127.0.0.1", "", true)]
    [InlineData("10.1.2.3", "", false)]
    [InlineData("192.168.1.20", "", false)]
    [InlineData("10.1.2.3", "10.0.0.0/8", true)]
    [InlineData("::ffff:10.1.2.3", "10.0.0.0/8", true)]
    [InlineData("11.1.2.3", "10.0.0.0/8", false)]
    [InlineData("fd00::5", "10.0.0.0/8,fd00::/8", true)]
    public void Only_loopback_and_the_configured_networks_may_read_the_metrics(string peer, string networks, bool allowed)
    {
        // RemoveEmptyEntries makes a row without networks an empty list, not a list of one blank
        // entry.
        var options = new MetricsOptions { AllowedNetworks = [.. networks.Split(',', StringSplitOptions.RemoveEmptyEntries)] };

        Assert.Null(options.Fault());
        Assert.Equal(allowed, options.Allows(IPAddress.Parse(peer)));
    }

    [Theory]
    [InlineData("10.0.0.0")]
    [InlineData("10.0.0.0/33")]
    [InlineData("example.org/8")]
    public void A_network_that_is_not_one_is_refused_at_start(string network)
    {
        var options = new MetricsOptions { AllowedNetworks = [network] };

        Assert.NotNull(options.Fault());
        Assert.False(options.Allows(IPAddress.Parse("10.1.2.3")));
    }
}
