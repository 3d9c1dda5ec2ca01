using Ludo.GameServer.Table;
using Ludo.GameServer.Zone;

namespace Ludo.GameServer.Cluster.Gateway;

/// <summary>"Seat me at a public table" on a node of a cluster: any node's waiting table, else a new one here.</summary>
/// <remarks>The node is taken late: it needs the zone, whose join handler needs this.</remarks>
public sealed class ClusterPublicSeating(Lazy<ClusterNode> node) : IPublicSeating
{
    public Task<string?> JoinPublicAsync(Zone.Zone zone, Session session, long balance, int boot, int players) =>
        node.Value.Tables.JoinPublicAsync(session.UserId, balance, boot, players, node.Value.Audience);
}
