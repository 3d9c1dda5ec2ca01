using Ludo.GameServer.Table;
using Orleans.Placement;

namespace Ludo.GameServer.Cluster.Grains;

/// <summary>
/// One player across the cluster. It lives beside the node that holds the player's connection, keeps the
/// table it sits at in storage, and points that table at the player's node whenever the player connects.
/// It also counts the player's failed joins by private code, so that trying codes on every node gains nothing.
/// </summary>
[PreferLocalPlacement]
public sealed class PlayerSessionGrain(
    [PersistentState("session", ClusterStorage.Name)] IPersistentState<PlayerSessionState> state,
    TimeProvider time) : Grain, IPlayerSessionGrain
{
    // Held in memory only: its windows last a minute, and the grain lives far longer between calls.
    private readonly PrivateJoinLimiter _limiter = new(time);

    public async Task<long?> ConnectAsync(string node, ITableAudience audience)
    {
        state.State.Node = node;
        state.State.Audience = audience;
        if (state.State.Table is not { } table)
        {
            // A player in the lobby has nothing the cluster must find again after this activation: where to
            // reach it is stored with its seat. A write per sign-in queued every login behind the database.
            return null;
        }
        if (!await GrainFactory.GetGrain<ITableGrain>(table).AttachAsync(this.GetPrimaryKeyString(), audience).ConfigureAwait(true))
        {
            state.State.Table = null;
        }
        await state.WriteStateAsync().ConfigureAwait(true);
        return state.State.Table;
    }

    public Task<PlayerWhereabouts> WhereaboutsAsync() => Task.FromResult(new PlayerWhereabouts(state.State.Table, state.State.Node, RuntimeIdentity));

    public Task<ITableAudience?> AudienceAsync() => Task.FromResult(state.State.Audience);

    public Task SitAtAsync(long table, ITableAudience audience)
    {
        state.State.Table = table;
        state.State.Audience = audience;
        return state.WriteStateAsync();
    }

    public async Task LeftAsync(long table)
    {
        if (state.State.Table != table)
        {
            return;
        }
        // The table does not wait for this word, so it can arrive after the player sat at the same table again:
        // the table has the last word on whether the player still sits there.
        if ((await GrainFactory.GetGrain<ITableGrain>(table).StatusAsync().ConfigureAwait(true)).Players.Contains(this.GetPrimaryKeyString()))
        {
            return;
        }
        state.State.Table = null;
        await state.WriteStateAsync().ConfigureAwait(true);
    }

    public Task<bool> PrivateJoinsBlockedAsync(int allowed) => Task.FromResult(_limiter.IsBlocked(this.GetPrimaryKeyString(), allowed));

    public Task PrivateJoinFailedAsync()
    {
        _limiter.Failed(this.GetPrimaryKeyString());
        return Task.CompletedTask;
    }
}
