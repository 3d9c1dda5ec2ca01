using System.Buffers;
using Ludo.Protocol;
using Ludo.Protocol.Framing;

namespace Ludo.Fuzzing.Targets;

/// <summary>
/// The frame decoder on a stream of bytes as a peer could send it, cut into segments as a socket delivers them.
/// It refuses with <see cref="FrameException"/> only; it never takes bytes when it asks for more; and every frame it
/// gives back is a typed object that writes and reads back to itself.
/// </summary>
internal sealed class FrameTarget : IFuzzTarget
{
    public string Name => "frame";

    public void Run(ReadOnlySpan<byte> input)
    {
        if (input.IsEmpty)
        {
            return;
        }
        // The first byte picks the segment size, so frames and their headers straddle segment ends.
        var buffer = Segments.Of(input[1..], 1 + input[0]);
        try
        {
            while (true)
            {
                var before = buffer;
                if (!FrameCodec.TryDecode(ref buffer, FrameLimits.Default, out var frame))
                {
                    if (!buffer.Start.Equals(before.Start) || buffer.Length != before.Length)
                    {
                        throw new FuzzFinding("The decoder asked for more bytes but moved the buffer.");
                    }
                    return;
                }
                if (buffer.Length >= before.Length)
                {
                    throw new FuzzFinding("The decoder gave a frame but took no bytes.");
                }
                RoundTrip.Check(frame.Body);
                _ = frame.ToString();
            }
        }
        catch (FrameException)
        {
        }
    }
}
