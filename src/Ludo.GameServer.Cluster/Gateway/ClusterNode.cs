using Ludo.GameServer.Cluster.Grains;
using Microsoft.Extensions.Options;

namespace Ludo.GameServer.Cluster.Gateway;

/// <summary>
/// This process as a node of the cluster: its silo's grain factory, its audience for the tables, and the
/// session grain told of every login here, so that a player who comes back here sits at its table again.
/// </summary>
public sealed class ClusterNode : IDisposable
{
    private const int ConnectAttempts = 30;
    private static readonly TimeSpan s_connectRetry = TimeSpan.FromSeconds(1);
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

    /// <summary>
    /// Tells the player's session grain where the player is. A player who comes here because its node died may
    /// arrive before the cluster has declared that node dead, when calls to its grains fail: so it tries again.
    /// </summary>
    private async Task ConnectAsync(string userId)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                var table = await Tables.Session(userId).ConnectAsync(Name, Audience).ConfigureAwait(false);
                _logger.LogInformation("User {User} is on node {Node}{Table}", userId, Name, table is { } number ? $", back at table-{number}" : "");
                return;
            }
            catch (Exception e) when (attempt < ConnectAttempts)
            {
                _logger.LogWarning(e, "Could not yet tell the cluster that user {User} is on node {Node} (try {Attempt})", userId, Name, attempt);
                await Task.Delay(s_connectRetry).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                _logger.LogError(e, "Could not tell the cluster that user {User} is on node {Node}", userId, Name);
                return;
            }
        }
    }
}
