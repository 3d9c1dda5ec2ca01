namespace Ludo.GameServer.Cluster.Grains;

/// <summary>
/// The public tables of the whole cluster that may still seat a player. It only names tables; the node that
/// asked seats its player there, so a new table starts on the node of its first player.
/// </summary>
public sealed class TableLobbyGrain(
    [PersistentState("lobby", ClusterStorage.Name)] IPersistentState<TableLobbyState> state) : Grain, ITableLobbyGrain
{
    // Numbers are reserved a block at a time: one storage write per new table made every join of the cluster
    // queue behind the database, as every join passes through this one grain.
    private const int NumbersPerWrite = 1000;

    private readonly List<WaitingTable> _waiting = [];
    private long _lastGiven = -1;

    public async Task<long> FindPublicAsync(int boot, int players, IReadOnlyList<long> skip)
    {
        _waiting.RemoveAll(table => skip.Contains(table.Number));
        var index = _waiting.FindIndex(table => table.Boot == boot && table.Players == players);
        if (index >= 0)
        {
            var waiting = _waiting[index];
            if (waiting.Promised + 1 >= players)
            {
                // Its last seat is promised: it starts once that player sits.
                _waiting.RemoveAt(index);
            }
            else
            {
                _waiting[index] = waiting with { Promised = waiting.Promised + 1 };
            }
            return waiting.Number;
        }
        var number = await NewNumberAsync().ConfigureAwait(true);
        _waiting.Add(new WaitingTable(number, boot, players, Promised: 1));
        return number;
    }

    public async Task<long> NewNumberAsync()
    {
        if (_lastGiven < 0)
        {
            _lastGiven = state.State.ReservedUpTo;
        }
        if (_lastGiven >= state.State.ReservedUpTo)
        {
            state.State.ReservedUpTo = _lastGiven + NumbersPerWrite;
            await state.WriteStateAsync().ConfigureAwait(true);
        }
        return ++_lastGiven;
    }

    public Task SeatsChangedAsync(long table, int boot, int players, int seated)
    {
        _waiting.RemoveAll(waiting => waiting.Number == table);
        if (seated < players)
        {
            _waiting.Add(new WaitingTable(table, boot, players, seated));
            _waiting.Sort((one, other) => one.Number.CompareTo(other.Number));
        }
        return Task.CompletedTask;
    }

    public Task ForgetAsync(long table)
    {
        _waiting.RemoveAll(waiting => waiting.Number == table);
        return Task.CompletedTask;
    }
}
