using System.Buffers;
using Ludo.GameServer.Zone;

namespace Ludo.GameServer.Network;

/// <summary>
/// A frame waiting to go out on one connection: bytes encoded for it alone, or a frame encoded once for all its
/// recipients with this connection's number, written straight into the socket's buffer when its turn comes. So a
/// broadcast costs one encoding, not one numbered copy per recipient, and the replay buffers share it too.
/// </summary>
public readonly struct OutgoingFrame
{
    private readonly byte[]? _bytes;
    private readonly SharedFrame? _shared;
    private readonly long _sequence;

    public OutgoingFrame(byte[] bytes) => _bytes = bytes;

    public OutgoingFrame(SharedFrame shared, long sequence)
    {
        _shared = shared;
        _sequence = sequence;
    }

    /// <summary>The bytes it takes on the wire.</summary>
    public int Length => _shared?.NumberedLength(_sequence) ?? _bytes!.Length;

    public void WriteTo(IBufferWriter<byte> output)
    {
        if (_shared is null)
        {
            output.Write(_bytes);
            return;
        }
        var length = _shared.NumberedLength(_sequence);
        _shared.WriteNumbered(output.GetSpan(length), _sequence);
        output.Advance(length);
    }

    public static implicit operator OutgoingFrame(byte[] bytes) => new(bytes);
}
