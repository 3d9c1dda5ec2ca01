using Ludo.GameServer.Table;
using Ludo.GameServer.Zone;

namespace Ludo.GameServer.Cluster.Gateway;

/// <summary>"Seat me at a public table" on a node of a cluster: any node's waiting table, else a new one here.</summary>
public sealed class ClusterPublicSeating(ClusterNode node) : IPublicSeating
{
    public Task<string?> JoinPublicAsync(Zone.Zone zone, Session session, long balance, int boot, int players) =>
        node.Tables.JoinPublicAsync(session.UserId, balance, boot, players, node.Audience);
}
