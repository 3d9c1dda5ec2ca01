namespace Ludo.GameServer.Network;

/// <summary>Counts one connection's messages in whole-second windows of the server's clock.</summary>
internal sealed class MessageRateLimiter(int perSecond, TimeProvider time)
{
    private long _windowStart = long.MinValue;
    private int _count;

    /// <returns>False once the message is over the cap of its second.</returns>
    public bool TryAcquire()
    {
        var now = time.GetTimestamp();
        if (_windowStart == long.MinValue || time.GetElapsedTime(_windowStart, now) >= TimeSpan.FromSeconds(1))
        {
            _windowStart = now;
            _count = 0;
        }
        return ++_count <= perSecond;
    }
}
