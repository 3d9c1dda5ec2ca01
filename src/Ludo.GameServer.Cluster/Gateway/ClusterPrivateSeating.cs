using Ludo.GameServer.Table;
using Ludo.GameServer.Zone;
using Microsoft.Extensions.Options;

namespace Ludo.GameServer.Cluster.Gateway;

/// <summary>Private rooms on a node of a cluster: by the cluster's table grains, so a code made on one node is joined from any.</summary>
/// <remarks>The node is taken late: it needs the zone, whose join handler needs this.</remarks>
public sealed class ClusterPrivateSeating(Lazy<ClusterNode> node, IOptionsMonitor<TableOptions> options) : IPrivateSeating
{
    private int Allowed => options.CurrentValue.PrivateJoinFailuresPerMinute;

    public Task<string?> CreatePrivateAsync(Zone.Zone zone, Session session, long balance, int boot, string code) =>
        node.Value.Tables.CreatePrivateAsync(session.UserId, balance, boot, code, node.Value.Audience, Allowed);

    public Task<string?> JoinPrivateAsync(Session session, long balance, string code) =>
        node.Value.Tables.JoinPrivateAsync(session.UserId, balance, code, node.Value.Audience, Allowed);

    public Task<string> RefuseCodeAsync(Session session) => node.Value.Tables.RefuseCodeAsync(session.UserId, Allowed);
}
