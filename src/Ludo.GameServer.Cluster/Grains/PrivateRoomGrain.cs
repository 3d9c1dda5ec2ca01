using Ludo.GameServer.Table;
using Orleans.Placement;

namespace Ludo.GameServer.Cluster.Grains;

/// <summary>
/// A private code and the table it names, so that a room made on one node is found by its code on any node.
/// Its row lives as long as the table: the table's closing releases it.
/// </summary>
[PreferLocalPlacement]
public sealed class PrivateRoomGrain(
    [PersistentState("room", ClusterStorage.Name)] IPersistentState<PrivateRoomState> state) : Grain, IPrivateRoomGrain
{
    public async Task<string?> CreateAsync(long table, TableOpening opening, long balance, ITableAudience audience)
    {
        if (await TableAsync().ConfigureAwait(true) is not null)
        {
            return TableMessages.CodeInUse;
        }
        // Seated before the code is stored, one call at a time here: nobody finds the code before its creator sits.
        var refusal = await GrainFactory.GetGrain<ITableGrain>(table).SeatAsync(opening, opening.CreatorId!, balance, audience).ConfigureAwait(true);
        if (refusal is null)
        {
            state.State.Table = table;
            await state.WriteStateAsync().ConfigureAwait(true);
        }
        return refusal;
    }

    public async Task<long?> TableAsync()
    {
        if (!state.RecordExists)
        {
            return null;
        }
        // A table gone without its release (its silo died before it could tell) frees the code too.
        var status = await GrainFactory.GetGrain<ITableGrain>(state.State.Table).StatusAsync().ConfigureAwait(true);
        if (status.Phase == TablePhase.Closed || status.Players.Count == 0)
        {
            await state.ClearStateAsync().ConfigureAwait(true);
            return null;
        }
        return state.State.Table;
    }

    public Task ReleaseAsync(long table) =>
        state.RecordExists && state.State.Table == table ? state.ClearStateAsync() : Task.CompletedTask;
}
