namespace Platform.Network;

/// <summary>
/// The gateways of one game server (the nodes of a cluster, or a single server) and the one in use. When the
/// one in use stops answering, whoever found it out moves on to the next in order, wrapping after the last, so
/// that the game socket and the sign-in calls go to the same node. Safe to use from any thread.
/// </summary>
public sealed class ServerGateways
{
    private readonly ServerGateway[] _all;
    private int _current;

    /// <exception cref="ArgumentException">No gateway was given.</exception>
    public ServerGateways(IEnumerable<ServerGateway> gateways)
    {
        ArgumentNullException.ThrowIfNull(gateways);
        _all = [.. gateways];
        if (_all.Length == 0)
        {
            throw new ArgumentException("A server has at least one gateway.", nameof(gateways));
        }
    }

    public IReadOnlyList<ServerGateway> All => _all;

    public ServerGateway Current => _all[Volatile.Read(ref _current)];

    /// <summary>
    /// Moves on from <paramref name="failed"/> to the gateway after it, unless someone else already did; the
    /// gateway in use afterwards. With one gateway it stays on it.
    /// </summary>
    public ServerGateway MoveOnFrom(ServerGateway failed)
    {
        while (true)
        {
            var index = Volatile.Read(ref _current);
            if (!_all[index].Equals(failed))
            {
                return _all[index];
            }
            var next = (index + 1) % _all.Length;
            if (Interlocked.CompareExchange(ref _current, next, index) == index)
            {
                return _all[next];
            }
        }
    }
}
