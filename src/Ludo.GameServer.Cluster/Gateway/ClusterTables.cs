using System.Collections.Concurrent;
using Ludo.GameServer.Cluster.Grains;
using Ludo.GameServer.Table;

namespace Ludo.GameServer.Cluster.Gateway;

/// <summary>A node's way to the cluster's tables: "seat me", "my command", with the node's audience for the frames.</summary>
public sealed partial class ClusterTables(IGrainFactory grains)
{
    // A waiting table can fill or start between the lobby naming it and the seat; past this many the join is refused.
    private const int SeatAttempts = 8;

    // The leaves this node has sent and the tables have not yet answered, by player.
    private readonly ConcurrentDictionary<string, Task> _leaving = new(StringComparer.Ordinal);

    /// <summary>Seats the player at a public table of that fee and size anywhere in the cluster, or at a new one on this node.</summary>
    /// <returns>The refusal's message, or null when seated.</returns>
    public async Task<string?> JoinPublicAsync(string userId, long balance, int boot, int players, ITableAudience audience)
    {
        if (await IsSeatedAsync(userId).ConfigureAwait(false))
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
                await Session(userId).SitAtAsync(number, audience).ConfigureAwait(false);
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

    /// <summary>
    /// The player has left the table's room on this node. The table hears of it in a call of its own, which
    /// Orleans may deliver after the player's next join: so the next join waits for it (see <see cref="IsSeatedAsync"/>).
    /// </summary>
    public void Leave(string userId, long table)
    {
        var leaving = Table(table).LeaveAsync(userId);
        var pending = _leaving.AddOrUpdate(userId, leaving, (_, earlier) => Task.WhenAll(earlier, leaving));
        // A later leave of the same player replaced this entry with one that waits for both, and removes that one.
        _ = pending.ContinueWith(
            _ => _leaving.TryRemove(new KeyValuePair<string, Task>(userId, pending)),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>
    /// Whether the player sits at a table, judged once every leave this node sent for the player is done.
    /// The session hears of a player's leaving a moment after the table: the table has the last word.
    /// </summary>
    public async Task<bool> IsSeatedAsync(string userId)
    {
        if (_leaving.TryGetValue(userId, out var leaving))
        {
            // A leave that failed has nothing more to wait for; whether the player still sits is asked below.
            await leaving.ContinueWith(_ => { }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).ConfigureAwait(false);
        }
        return await Session(userId).WhereaboutsAsync().ConfigureAwait(false) is { Table: { } seatedAt }
            && (await Table(seatedAt).StatusAsync().ConfigureAwait(false)).Players.Contains(userId);
    }

    public ITableGrain Table(long number) => grains.GetGrain<ITableGrain>(number);

    public IPlayerSessionGrain Session(string userId) => grains.GetGrain<IPlayerSessionGrain>(userId);

    public IPrivateRoomGrain PrivateRoom(string code) => grains.GetGrain<IPrivateRoomGrain>(code);

    public ITableLobbyGrain Lobby => grains.GetGrain<ITableLobbyGrain>(0);
}
