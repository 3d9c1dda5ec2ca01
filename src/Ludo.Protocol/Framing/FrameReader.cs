using System.IO.Pipelines;

namespace Ludo.Protocol.Framing;

/// <summary>Reads frames one after another from a pipe.</summary>
public sealed class FrameReader(PipeReader input, FrameLimits limits)
{
    /// <summary>The next frame; null when the peer has closed its side cleanly between frames.</summary>
    /// <exception cref="FrameException">The peer sent something that is not a valid frame, or stopped inside one.</exception>
    public async ValueTask<Frame?> ReadAsync(CancellationToken cancellationToken = default)
    {
        while (true)
        {
            var result = await input.ReadAsync(cancellationToken).ConfigureAwait(false);
            var buffer = result.Buffer;
            var decoded = false;
            try
            {
                if (FrameCodec.TryDecode(ref buffer, limits, out var frame))
                {
                    decoded = true;
                    return frame;
                }
                if (result.IsCompleted || result.IsCanceled)
                {
                    return buffer.IsEmpty ? null : throw new FrameException("The connection ended inside a frame.");
                }
            }
            finally
            {
                // After a frame the rest may already hold the next one; otherwise wait for more bytes.
                if (decoded)
                {
                    input.AdvanceTo(buffer.Start);
                }
                else
                {
                    input.AdvanceTo(buffer.Start, buffer.End);
                }
            }
        }
    }
}
