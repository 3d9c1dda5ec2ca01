using Ludo.GameServer.Network;

namespace Ludo.GameServer.Zone;

/// <summary>The last frames sent in a session, by sequence number, so that a client that comes back gets what it missed.</summary>
internal sealed class ReplayBuffer(ReplayLimits limits)
{
    // Grown as frames come: most sessions keep a handful, and a full-size queue for each would cost more than the session.
    private readonly Queue<(long Sequence, OutgoingFrame Frame)> _frames = new();
    private long _bytes;

    /// <param name="connected">Whether the session has a connection now; it decides how many bytes are kept.</param>
    public void Add(long sequence, OutgoingFrame frame, bool connected)
    {
        _frames.Enqueue((sequence, frame));
        _bytes += frame.Length;
        var most = connected ? limits.ConnectedBytes : limits.DetachedBytes;
        // The newest frame stays whatever its size: a resume straight after it must not fail for want of it.
        while (_frames.Count > 1 && (_frames.Count > limits.Frames || _bytes > most))
        {
            _bytes -= _frames.Dequeue().Frame.Length;
        }
    }

    /// <summary>The frames after <paramref name="lastSeen"/>, in order; null when some of them are no longer kept.</summary>
    public List<OutgoingFrame>? After(long lastSeen, long latest)
    {
        if (lastSeen > latest || lastSeen < 0)
        {
            return null;
        }
        var missed = new List<OutgoingFrame>((int)Math.Min(latest - lastSeen, _frames.Count));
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
