using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Ludo.GameServer.Hosting;

/// <summary>The two listening endpoints; after start they hold the ports actually bound (port 0 takes a free one).</summary>
public sealed class GameEndpoints
{
    public ListenOptions? Game { get; set; }

    public ListenOptions? Http { get; set; }
}
