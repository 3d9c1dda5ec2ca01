using Ludo.GameServer.Table;
using Ludo.GameServer.Zone;

namespace Ludo.GameServer.Cluster.Grains;

/// <summary>Who sits at a table grain's one table; every change is told to the players' session grains and the grain's store.</summary>
internal sealed class GrainTableSeating(Action<string> seated, Action<string> released, Action closed) : ITableSeating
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
        seated(userId);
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
