using System.Buffers;
using Ludo.Protocol;
using Ludo.Protocol.Framing;

namespace Ludo.GameServer.Cluster.Grains;

/// <summary>A table frame's body between silos and nodes: the protocol's own frame encoding, which every node reads anyway.</summary>
public static class TableBody
{
    // The table made these bodies itself, so only a bound against a runaway one is needed here.
    private static readonly FrameLimits s_limits = new(16 * 1024 * 1024, 64);

    public static byte[] Encode(ServerObject body) => FrameCodec.Encode(new Frame(FrameKind.ExtensionResponse, body));

    public static ServerObject Decode(byte[] encoded)
    {
        var buffer = new ReadOnlySequence<byte>(encoded);
        return FrameCodec.TryDecode(ref buffer, s_limits, out var frame) ? frame.Body : throw new FrameException("A table frame's body is cut short.");
    }
}
