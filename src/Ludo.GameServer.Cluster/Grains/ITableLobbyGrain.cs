namespace Ludo.GameServer.Cluster.Grains;

/// <summary>The cluster's list of public tables that wait for players, and the numbers of new tables.</summary>
public interface ITableLobbyGrain : IGrainWithIntegerKey
{
    /// <summary>
    /// The oldest public table of that fee and size with a seat not yet promised, else a new table's number;
    /// the seat is promised to the caller, so that many joins at once spread over tables instead of racing.
    /// </summary>
    /// <param name="skip">Tables the caller found full or started since it last asked.</param>
    Task<long> FindPublicAsync(int boot, int players, IReadOnlyList<long> skip);

    /// <summary>A number no table has had, for a private room (which the lobby does not list).</summary>
    Task<long> NewNumberAsync();

    /// <summary>A table that waits for players has <paramref name="seated"/> of them now (one left, or a promised join did not come).</summary>
    Task SeatsChangedAsync(long table, int boot, int players, int seated);

    /// <summary>The table seats nobody any more (closed, or started and full).</summary>
    Task ForgetAsync(long table);
}
