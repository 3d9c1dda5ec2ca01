using System.IO.Pipelines;

namespace Ludo.Protocol.Framing;

/// <summary>Writes frames to a pipe. Not thread-safe: one writer loop owns it.</summary>
public sealed class FrameWriter(PipeWriter output)
{
    public ValueTask<FlushResult> WriteAsync(Frame frame, CancellationToken cancellationToken = default) =>
        WriteAsync(FrameCodec.Encode(frame), cancellationToken);

    /// <summary>Writes a frame already encoded by <see cref="FrameCodec.Encode"/>.</summary>
    public ValueTask<FlushResult> WriteAsync(ReadOnlyMemory<byte> encoded, CancellationToken cancellationToken = default) =>
        output.WriteAsync(encoded, cancellationToken);
}
