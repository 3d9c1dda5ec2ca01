using System.Net;
using System.Net.Sockets;

namespace Ludo.Testing.Server;

/// <summary>Ports on the loopback address that nothing listens on.</summary>
public static class LoopbackPorts
{
    /// <summary>A port that was free a moment ago (the system chose it and let it go again).</summary>
    public static int Free()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
