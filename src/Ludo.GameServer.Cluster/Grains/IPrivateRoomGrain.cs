namespace Ludo.GameServer.Cluster.Grains;

/// <summary>One private code of the cluster, keyed by its six digits: the table it names while that table is open.</summary>
public interface IPrivateRoomGrain : IGrainWithStringKey
{
    /// <summary>Opens table <paramref name="table"/> under this code with its creator seated, unless an open table holds the code.</summary>
    /// <returns>Why not, or null when the creator sits there.</returns>
    Task<string?> CreateAsync(long table, TableOpening opening, long balance, ITableAudience audience);

    /// <summary>The table the code names; null when no open table holds it.</summary>
    Task<long?> TableAsync();

    /// <summary>The table has closed: its code is free again (a later table's code is kept).</summary>
    Task ReleaseAsync(long table);
}
