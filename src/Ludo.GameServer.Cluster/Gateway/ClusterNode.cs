using Ludo.GameServer.Cluster.Grains;
using Microsoft.Extensions.Options;

namespace Ludo.GameServer.Cluster.Gateway;

/// <summary>
/// This process as a node of the cluster: its silo's grain factory, its audience for the tables, and the
/// session grain told of every login here, so that a player who comes back here sits at its table again.
/// </summary>
public sealed class ClusterNode : IDisposable
{
    private readonly Zone.Zone _zone;
    private readonly ILogger<ClusterNode> _logger;

    public ClusterNode(IGrainFactory grains, NodeAudience audience, Zone.Zone zone, IOptions<Hosting.ClusterSettings> options, ILogger<ClusterNode> logger)
    {
        Name = options.Value.NodeName;
        Tables = new ClusterTables(grains);
        Audience = grains.CreateObjectReference<ITableAudience>(audience);
        _zone = zone;
        _logger = logger;
        _zone.LoggedIn += OnLoggedIn;
    }

    public string Name { get; }

    public ClusterTables Tables { get; }

    public ITableAudience Audience { get; }

    public void Dispose() => _zone.LoggedIn -= OnLoggedIn;

    private void OnLoggedIn(Zone.Session session) => _ = ConnectAsync(session.UserId);

    private async Task ConnectAsync(string userId)
    {
        try
        {
            var table = await Tables.Session(userId).ConnectAsync(Name, Audience).ConfigureAwait(false);
            _logger.LogInformation("User {User} is on node {Node}{Table}", userId, Name, table is { } number ? $", back at table-{number}" : "");
        }
        catch (Exception e)
        {
            _logger.LogError(e, "Could not tell the cluster that user {User} is on node {Node}", userId, Name);
        }
    }
}
