namespace Ludo.GameServer.Cluster.Grains;

/// <summary>The cluster's list of public tables that wait for players, and the numbers of new tables.</summary>
public interface ITableLobbyGrain : IGrainWithIntegerKey
{
    /// <summary>The oldest public table of that fee and size that may still seat a player, else a new table's number.</summary>
    /// <param name="skip">Tables the caller found full or started since it last asked.</param>
    Task<long> FindPublicAsync(int boot, int players, IReadOnlyList<long> skip);

    /// <summary>The table seats nobody any more (closed, or started and full).</summary>
    Task ForgetAsync(long table);
}
