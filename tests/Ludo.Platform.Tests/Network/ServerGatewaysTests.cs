/*
 * Checks which gateway ServerGateways has in use after failures. A caller names the gateway that
 * failed, and MoveOnFrom advances only if that one is still Current, so repeated or simultaneous
 * reports of one failure count once. The remaining tests cover a list of one, an empty list and
 * the list a ServerConfiguration hands out.
 */
using Platform.Network;

namespace Ludo.Platform.Tests.Network;

public class ServerGatewaysTests
{
    private static readonly ServerGateway s_a = new("127.0.0.1", 9933, new Uri("http://127.0.0.1:8080"));
    private static readonly ServerGateway s_b = new("127.0.0.1", 9934, new Uri("http://127.0.0.1:8081"));
    /// <summary>
    /// An IPv6 host, which ToString has to put in brackets to keep the port apart from the address.
    /// </summary>
    private static readonly ServerGateway s_c = new("::1", 9935, new Uri("http://[::1]:8082"));

    [Theory]
    [InlineData(1, "127.0.0.1:9934")]
    [InlineData(2, "[::1]:9935")]
    [InlineData(3, "127.0.0.1:9933")]
    [InlineData(4, "127.0.0.1:9934")]
    public void Each_gateway_that_fails_hands_over_to_the_next_in_order_wrapping_after_the_last(int failures, string inUse)
    {
        var gateways = new ServerGateways([s_a, s_b, s_c]);

        for (var i = 0; i < failures; i++)
        {
            // Naming Current each time makes every report count: three failures lead back to port
            // 9933, a fourth to 9934.
            gateways.MoveOnFrom(gateways.Current);
        }

        Assert.Equal(inUse, gateways.Current.ToString());
    }

    [Fact]
    public void A_failure_reported_twice_moves_on_once()
    {
        var gateways = new ServerGateways([s_a, s_b, s_c]);

        // The game socket and a sign-in call both find the first gateway gone.
        Assert.Equal(s_b, gateways.MoveOnFrom(s_a));
        Assert.Equal(s_b, gateways.MoveOnFrom(s_a));

        Assert.Equal(s_b, gateways.Current);
    }

    [Fact]
    public void Failures_reported_at_once_from_many_threads_move_on_once_each_gateway()
    {
        var gateways = new ServerGateways([s_a, s_b, s_c]);

        // If every report counted, 65 moves round three gateways would end on s_c (65 mod 3 is 2),
        // so the count itself exposes a double move.
        Parallel.For(0, 65, _ => gateways.MoveOnFrom(s_a));

        Assert.Equal(s_b, gateways.Current);
    }

    [Fact]
    public void A_server_of_one_gateway_keeps_to_it_and_a_server_of_none_is_refused()
    {
        var single = new ServerGateways([s_a]);

        Assert.Equal(s_a, single.MoveOnFrom(s_a));
        Assert.Equal(s_a, single.Current);
        Assert.Throws<ArgumentException>(() => new ServerGateways([]));
    }

    [Fact]
    public void A_configuration_without_gateways_connects_to_its_own_address_alone()
    {
        var own = new ServerConfiguration("127.0.0.1", 9933, "Ludo", Debug: false).GatewayList();
        var shared = new ServerGateways([s_b, s_a]);

        Assert.Equal([new ServerGateway("127.0.0.1", 9933)], own.All);
        // When Gateways is set, that same instance is returned and the configuration's own port
        // 9934 plays no part, so failures reported by one user of the list are seen by the others.
        Assert.Same(shared, (new ServerConfiguration("127.0.0.1", 9934, "Ludo", Debug: false) { Gateways = shared }).GatewayList());
    }
}
