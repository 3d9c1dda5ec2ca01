using System.Buffers;
using System.IO.Pipelines;
using Ludo.Protocol;
using Ludo.Protocol.Framing;

namespace Ludo.Fuzzing.Targets;

/// <summary>
/// The frame decoder on a stream of bytes as a peer could send it, cut into segments as a socket delivers them.
/// It refuses with <see cref="FrameException"/> only; it never takes bytes when it asks for more; every frame it
/// gives back is a typed object that writes and reads back to itself; and the pipe reader the server reads a
/// connection with gives the same frames, then a clean end or the same refusal.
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
        var segmentSize = 1 + input[0];
        var bytes = input[1..];
        var decoded = new List<string>();
        var refused = false;
        var rest = Segments.Of(bytes, segmentSize);
        try
        {
            while (Decode(ref rest) is { } frame)
            {
                decoded.Add(frame.ToJson());
            }
        }
        catch (FrameException)
        {
            refused = true;
        }
        // Left over after the last whole frame: the reader, at the end of the connection, calls that a broken frame.
        refused |= !rest.IsEmpty;
        var (read, readerRefused) = ReadThroughPipe(bytes, segmentSize);
        if (readerRefused != refused || !read.SequenceEqual(decoded))
        {
            throw new FuzzFinding($"The pipe reader read {read.Count} frames (refused: {readerRefused}), the decoder {decoded.Count} (refused: {refused}).");
        }
    }

    private static ServerObject? Decode(ref ReadOnlySequence<byte> buffer)
    {
        var before = buffer;
        if (!FrameCodec.TryDecode(ref buffer, FrameLimits.Default, out var frame))
        {
            if (!buffer.Start.Equals(before.Start) || buffer.Length != before.Length)
            {
                throw new FuzzFinding("The decoder asked for more bytes but moved the buffer.");
            }
            return null;
        }
        if (buffer.Length >= before.Length)
        {
            throw new FuzzFinding("The decoder gave a frame but took no bytes.");
        }
        RoundTrip.Check(frame.Body);
        _ = frame.ToString();
        return frame.Body;
    }

    private static (List<string> Frames, bool Refused) ReadThroughPipe(ReadOnlySpan<byte> bytes, int segmentSize)
    {
        var pipe = new Pipe(new PipeOptions(pauseWriterThreshold: 0, useSynchronizationContext: false));
        for (var start = 0; start < bytes.Length; start += segmentSize)
        {
            var piece = bytes.Slice(start, Math.Min(segmentSize, bytes.Length - start));
            piece.CopyTo(pipe.Writer.GetSpan(piece.Length));
            pipe.Writer.Advance(piece.Length);
            // Every piece is its own flush, as bytes arrive from a socket one read at a time.
            _ = pipe.Writer.FlushAsync().AsTask().GetAwaiter().GetResult();
        }
        pipe.Writer.Complete();
        var reader = new FrameReader(pipe.Reader, FrameLimits.Default);
        var frames = new List<string>();
        try
        {
            while (reader.ReadAsync().AsTask().GetAwaiter().GetResult() is { } frame)
            {
                frames.Add(frame.Body.ToJson());
            }
            return (frames, false);
        }
        catch (FrameException)
        {
            return (frames, true);
        }
    }
}
