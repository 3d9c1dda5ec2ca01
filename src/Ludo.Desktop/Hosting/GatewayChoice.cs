using Common;
using Platform.Network;

namespace Ludo.Desktop.Hosting;

/// <summary>The gateways the game connects through: those of the command line, else those of the settings.</summary>
internal static class GatewayChoice
{
    /// <remarks>
    /// A gateway of the command line without its own sign-in address signs in on port
    /// <see cref="ServerAddress.DefaultSignInPort"/> of its host; a lone --sign-in without --server replaces only
    /// the sign-in address of the settings' first gateway.
    /// </remarks>
    public static ServerGateways From(DesktopOptions options, ConnectionConfigs configs)
    {
        if (options.Servers is { Count: > 0 } servers)
        {
            return new ServerGateways(servers.Select((server, i) =>
                new ServerGateway(server.Host, server.Port, options.SignIns?.ElementAtOrDefault(i) ?? server.DefaultSignIn())));
        }
        var configured = configs.Gateways().All;
        var first = configured[0];
        return options.SignIns is [var signIn, ..]
            ? new ServerGateways([first with { SignIn = signIn }, .. configured.Skip(1)])
            : new ServerGateways(configured);
    }
}
