using Orleans.Concurrency;

namespace Ludo.GameServer.Cluster.Grains;

/// <summary>One player across the cluster: the table it sits at and the node that holds its connection.</summary>
public interface IPlayerSessionGrain : IGrainWithStringKey
{
    /// <summary>The player's connection is on <paramref name="node"/> now; its table, if it still has one, sends there.</summary>
    /// <returns>The table the player sits at, or null.</returns>
    Task<long?> ConnectAsync(string node, ITableAudience audience);

    // Reads only, and asked by tables that a call of this session may be waiting for.
    [AlwaysInterleave]
    Task<PlayerWhereabouts> WhereaboutsAsync();

    /// <summary>The node's end for this player's frames; null while the player is connected nowhere that told us.</summary>
    [AlwaysInterleave]
    Task<ITableAudience?> AudienceAsync();

    /// <summary>Told by the node that seated the player, with the audience that reaches the player there.</summary>
    Task SitAtAsync(long table, ITableAudience audience);

    /// <summary>Told by a table that no longer seats the player.</summary>
    Task LeftAsync(long table);

    /// <summary>Whether the player has failed <paramref name="allowed"/> joins by private code in this minute, on any node.</summary>
    Task<bool> PrivateJoinsBlockedAsync(int allowed);

    /// <summary>A join by private code failed: it counts towards the minute's limit.</summary>
    Task PrivateJoinFailedAsync();
}
