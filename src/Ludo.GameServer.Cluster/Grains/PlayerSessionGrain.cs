using Orleans.Placement;
namespace Ludo.GameServer.Cluster.Grains;

/// <summary>
/// One player across the cluster. It lives beside the node that holds the player's connection, keeps the
/// table it sits at in storage, and points that table at the player's node whenever the player connects.
/// </summary>
[PreferLocalPlacement]
public sealed class PlayerSessionGrain(
    [PersistentState("session", ClusterStorage.Name)] IPersistentState<PlayerSessionState> state) : Grain, IPlayerSessionGrain
{
    public async Task<long?> ConnectAsync(string node, ITableAudience audience)
    {
        state.State.Node = node;
        state.State.Audience = audience;
        if (state.State.Table is { } table && !await GrainFactory.GetGrain<ITableGrain>(table).AttachAsync(this.GetPrimaryKeyString(), audience).ConfigureAwait(true))
        {
            state.State.Table = null;
        }
        await state.WriteStateAsync().ConfigureAwait(true);
        return state.State.Table;
    }

    public Task<PlayerWhereabouts> WhereaboutsAsync() => Task.FromResult(new PlayerWhereabouts(state.State.Table, state.State.Node, RuntimeIdentity));

    public Task<ITableAudience?> AudienceAsync() => Task.FromResult(state.State.Audience);

    public Task SitAtAsync(long table)
    {
        state.State.Table = table;
        return state.WriteStateAsync();
    }

    public Task LeftAsync(long table)
    {
        if (state.State.Table != table)
        {
            return Task.CompletedTask;
        }
        state.State.Table = null;
        return state.WriteStateAsync();
    }
}
