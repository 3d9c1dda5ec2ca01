namespace Ludo.GameServer.Zone;

/// <summary>The last frames sent in a session, by sequence number, so that a client that comes back gets what it missed.</summary>
internal sealed class ReplayBuffer(int capacity)
{
    // Grown as frames come: most sessions keep a handful, and a full-size queue for each would cost more than the session.
    private readonly Queue<(long Sequence, byte[] Frame)> _frames = new();

    public void Add(long sequence, byte[] frame)
    {
        if (_frames.Count == capacity)
        {
            _frames.Dequeue();
        }
        _frames.Enqueue((sequence, frame));
    }

    /// <summary>The frames after <paramref name="lastSeen"/>, in order; null when some of them are no longer kept.</summary>
    public List<byte[]>? After(long lastSeen, long latest)
    {
        if (lastSeen > latest || lastSeen < 0)
        {
            return null;
        }
        var missed = new List<byte[]>((int)Math.Min(latest - lastSeen, capacity));
        var expected = lastSeen + 1;
        foreach (var (sequence, frame) in _frames)
        {
            if (sequence < expected)
            {
                continue;
            }
            if (sequence != expected)
            {
                return null;
            }
            missed.Add(frame);
            expected++;
        }
        return expected == latest + 1 ? missed : null;
    }
}
