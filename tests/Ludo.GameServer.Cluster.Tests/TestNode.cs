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

    public async Task<string?> CreatePrivateAsync(string userId, long balance, int boot, string code, int allowed = 5)
    {
        await ConnectAsync(userId);
        return await Tables.CreatePrivateAsync(userId, balance, boot, code, Audience, allowed);
    }

    public async Task<string?> JoinPrivateAsync(string userId, long balance, string code, int allowed = 5)
    {
        await ConnectAsync(userId);
        return await Tables.JoinPrivateAsync(userId, balance, code, Audience, allowed);
    }

    /// <summary>The player left the table's room here, as the zone tells a table's room extension.</summary>
    public void Leave(string userId, long table) => Tables.Leave(userId, table);

    public async Task<long> TableOfAsync(string userId) => (await Tables.Session(userId).WhereaboutsAsync()).Table!.Value;
}
