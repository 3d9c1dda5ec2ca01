using Ludo.GameServer.Cluster.Grains;
using Ludo.GameServer.Table;

namespace Ludo.GameServer.Cluster.Gateway;

/// <summary>A node's way to the cluster's tables: "seat me", "my command", with the node's audience for the frames.</summary>
public sealed class ClusterTables(IGrainFactory grains)
{
    // A waiting table can fill or start between the lobby naming it and the seat; past this many the join is refused.
    private const int SeatAttempts = 8;

    /// <summary>Seats the player at a public table of that fee and size anywhere in the cluster, or at a new one on this node.</summary>
    /// <returns>The refusal's message, or null when seated.</returns>
    public async Task<string?> JoinPublicAsync(string userId, long balance, int boot, int players, ITableAudience audience)
    {
        // The session hears of a player's leaving a moment after the table: the table has the last word.
        if (await Session(userId).WhereaboutsAsync().ConfigureAwait(false) is { Table: { } seatedAt }
            && (await Table(seatedAt).StatusAsync().ConfigureAwait(false)).Players.Contains(userId))
        {
            return TableMessages.AlreadySeated;
        }
        var lobby = grains.GetGrain<ITableLobbyGrain>(0);
        var skip = new List<long>();
        for (var attempt = 0; attempt < SeatAttempts; attempt++)
        {
            var number = await lobby.FindPublicAsync(boot, players, skip).ConfigureAwait(false);
            var refusal = await Table(number).SeatAsync(new TableOpening(boot, players), userId, balance, audience).ConfigureAwait(false);
            if (refusal is null)
            {
                await Session(userId).SitAtAsync(number).ConfigureAwait(false);
                return null;
            }
            if (refusal is not (TableMessages.Full or TableMessages.Started or TableMessages.NoSuchRoom))
            {
                return refusal;
            }
            skip.Add(number);
        }
        return TableMessages.TableFailed;
    }

    public ITableGrain Table(long number) => grains.GetGrain<ITableGrain>(number);

    public IPlayerSessionGrain Session(string userId) => grains.GetGrain<IPlayerSessionGrain>(userId);
}
