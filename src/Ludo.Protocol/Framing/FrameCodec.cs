using System.Buffers;
using System.Buffers.Binary;

namespace Ludo.Protocol.Framing;

/// <summary>
/// The frame layout: a 4-byte big-endian length of what follows, one kind byte, then the body as the
/// typed JSON text of a <see cref="ServerObject"/>.
/// </summary>
public static class FrameCodec
{
    public const int HeaderBytes = 4;

    /// <summary>The whole frame as bytes, ready to be written as it is (the server keeps these for replay).</summary>
    public static byte[] Encode(Frame frame)
    {
        var body = ServerJson.WriteUtf8(frame.Body);
        var bytes = new byte[HeaderBytes + 1 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(bytes, 1 + body.Length);
        bytes[HeaderBytes] = (byte)frame.Kind;
        body.CopyTo(bytes, HeaderBytes + 1);
        return bytes;
    }

    /// <summary>
    /// Takes one frame off the front of <paramref name="buffer"/> when it is complete.
    /// </summary>
    /// <returns>False when more bytes are needed; <paramref name="buffer"/> is then unchanged.</returns>
    /// <exception cref="FrameException">The frame breaks the limits or is not a frame at all.</exception>
    public static bool TryDecode(ref ReadOnlySequence<byte> buffer, FrameLimits limits, out Frame frame)
    {
        frame = default;
        if (buffer.Length < HeaderBytes)
        {
            return false;
        }
        Span<byte> header = stackalloc byte[HeaderBytes];
        buffer.Slice(0, HeaderBytes).CopyTo(header);
        var length = BinaryPrimitives.ReadInt32BigEndian(header);
        // The check comes before waiting for the rest, so a peer cannot make us buffer a huge frame.
        if (length < 1 || length > limits.MaxFrameBytes)
        {
            throw new FrameException($"Frame length {length} is outside 1..{limits.MaxFrameBytes}.");
        }
        if (buffer.Length < HeaderBytes + length)
        {
            return false;
        }
        var content = buffer.Slice(HeaderBytes, length);
        var kind = (FrameKind)content.FirstSpan[0];
        if (!Enum.IsDefined(kind))
        {
            throw new FrameException($"Unknown frame kind {(byte)kind}.");
        }
        try
        {
            frame = new Frame(kind, ServerJson.ReadObjectUtf8(content.Slice(1), limits.MaxDepth));
        }
        catch (FormatException e)
        {
            throw new FrameException($"Frame body of {kind} is not a typed object: {e.Message}", e);
        }
        buffer = buffer.Slice(HeaderBytes + length);
        return true;
    }
}
