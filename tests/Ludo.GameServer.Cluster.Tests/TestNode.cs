using Ludo.GameServer.Cluster.Gateway;
using Ludo.GameServer.Cluster.Grains;

namespace Ludo.GameServer.Cluster.Tests;

/// <summary>What a gateway on one silo does for its players, with one audience that records what the tables show them.</summary>
public sealed class TestNode
{
    public TestNode(string name, IGrainFactory grains)
    {
        Name = name;
        Tables = new ClusterTables(grains);
        View = new NodeView();
        Audience = grains.CreateObjectReference<ITableAudience>(View);
    }

    public string Name { get; }

    public ClusterTables Tables { get; }

    public NodeView View { get; }

    public ITableAudience Audience { get; }

    /// <summary>The player's connection arrives here.</summary>
    public Task<long?> ConnectAsync(string userId) => Tables.Session(userId).ConnectAsync(Name, Audience);

    public async Task<string?> JoinPublicAsync(string userId, long balance, int boot, int players)
    {
        await ConnectAsync(userId);
        return await Tables.JoinPublicAsync(userId, balance, boot, players, Audience);
    }
}
