using Ludo.GameServer.Table;
using Ludo.GameServer.Zone;

namespace Ludo.GameServer.Cluster.Grains;

/// <summary>Who sits at a table grain's one table; a player who leaves it is told to its session grain (the node that seated it told it of the seat).</summary>
internal sealed class GrainTableSeating(Action<string> released, Action closed) : ITableSeating
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, Table.Table> _seated = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Players
    {
        get
        {
            lock (_gate)
            {
                return [.. _seated.Keys];
            }
        }
    }

    // The lobby's commands are answered by the player's node, whichever table the player sits at.
    public IExtensionHandler? FindTableWide(string command) => null;

    public Table.Table? TableOf(string userId)
    {
        lock (_gate)
        {
            return _seated.GetValueOrDefault(userId);
        }
    }

    public void Hold(string userId, Table.Table table)
    {
        lock (_gate)
        {
            _seated[userId] = table;
        }
    }

    public void Release(string userId, Table.Table table)
    {
        bool removed;
        lock (_gate)
        {
            removed = _seated.Remove(userId);
        }
        if (removed)
        {
            released(userId);
        }
    }

    public void Forget(Table.Table table) => closed();
}
