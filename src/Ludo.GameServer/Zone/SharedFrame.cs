using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Ludo.Protocol;
using Ludo.Protocol.Framing;

namespace Ludo.GameServer.Zone;

/// <summary>
/// A frame encoded once for all its recipients. Each session numbers what it sends, so the number is written
/// after the encoded body for each recipient: the bytes are those of the body with "seq" put last.
/// </summary>
public sealed class SharedFrame
{
    private static readonly byte[] s_sequenceKey = Encoding.UTF8.GetBytes($"\"{FrameKeys.Sequence}\":{{\"long\":");

    // The whole encoded frame without the number; its last byte closes the body.
    private readonly byte[] _unnumbered;
    private readonly bool _bodyIsEmpty;

    /// <param name="body">Without "seq"; it is encoded now, so later changes to it are not sent.</param>
    public SharedFrame(FrameKind kind, ServerObject body)
    {
        if (body.ContainsKey(FrameKeys.Sequence))
        {
            throw new ArgumentException("The sequence number is the session's to write.", nameof(body));
        }
        Kind = kind;
        _unnumbered = FrameCodec.Encode(new Frame(kind, body));
        _bodyIsEmpty = body.Size == 0;
    }

    public FrameKind Kind { get; }

    /// <summary>The frame as one session sends it, numbered <paramref name="sequence"/>.</summary>
    public byte[] Numbered(long sequence)
    {
        var bytes = new byte[NumberedLength(sequence)];
        WriteNumbered(bytes, sequence);
        return bytes;
    }

    /// <summary>The length of <see cref="Numbered"/>'s bytes, without making them.</summary>
    public int NumberedLength(long sequence) =>
        _unnumbered.Length - 1 + (_bodyIsEmpty ? 0 : 1) + s_sequenceKey.Length + Digits(sequence) + 2;

    /// <summary>Writes <see cref="Numbered"/>'s bytes into <paramref name="bytes"/>, which holds at least <see cref="NumberedLength"/> of them.</summary>
    public void WriteNumbered(Span<byte> bytes, long sequence)
    {
        var open = _unnumbered.Length - 1;
        var length = NumberedLength(sequence);
        _unnumbered.AsSpan(0, open).CopyTo(bytes);
        var at = open;
        if (!_bodyIsEmpty)
        {
            bytes[at++] = (byte)',';
        }
        s_sequenceKey.CopyTo(bytes[at..]);
        at += s_sequenceKey.Length;
        sequence.TryFormat(bytes[at..], out var digitCount, default, CultureInfo.InvariantCulture);
        at += digitCount;
        bytes[at++] = (byte)'}';
        bytes[at] = (byte)'}';
        BinaryPrimitives.WriteInt32BigEndian(bytes, length - FrameCodec.HeaderBytes);
    }

    private static int Digits(long sequence)
    {
        var digits = 1;
        for (var rest = sequence; rest >= 10; rest /= 10)
        {
            digits++;
        }
        return digits;
    }
}
