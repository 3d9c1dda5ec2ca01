namespace Ludo.GameServer.Cluster.Grains;

/// <summary>
/// The public tables of the whole cluster that may still seat a player. It only names tables; the node that
/// asked seats its player there, so a new table starts on the node of its first player.
/// </summary>
public sealed class TableLobbyGrain(
    [PersistentState("lobby", ClusterStorage.Name)] IPersistentState<TableLobbyState> state) : Grain, ITableLobbyGrain
{
    private readonly List<WaitingTable> _waiting = [];

    public async Task<long> FindPublicAsync(int boot, int players, IReadOnlyList<long> skip)
    {
        _waiting.RemoveAll(table => skip.Contains(table.Number));
        if (_waiting.Find(table => table.Boot == boot && table.Players == players) is { } waiting)
        {
            return waiting.Number;
        }
        state.State.LastNumber++;
        await state.WriteStateAsync().ConfigureAwait(true);
        var number = state.State.LastNumber;
        _waiting.Add(new WaitingTable(number, boot, players));
        return number;
    }

    public Task ForgetAsync(long table)
    {
        _waiting.RemoveAll(waiting => waiting.Number == table);
        return Task.CompletedTask;
    }
}
