using System.Buffers;

namespace Ludo.Fuzzing.Targets;

/// <summary>A byte sequence split into segments of one size, as a pipe hands out what a socket delivered in pieces.</summary>
internal sealed class Segments : ReadOnlySequenceSegment<byte>
{
    private Segments(ReadOnlyMemory<byte> memory, long runningIndex)
    {
        Memory = memory;
        RunningIndex = runningIndex;
    }

    public static ReadOnlySequence<byte> Of(ReadOnlySpan<byte> bytes, int segmentSize)
    {
        if (bytes.Length <= segmentSize)
        {
            return new ReadOnlySequence<byte>(bytes.ToArray());
        }
        var copy = bytes.ToArray();
        var first = new Segments(copy.AsMemory(0, segmentSize), 0);
        var last = first;
        for (var start = segmentSize; start < copy.Length; start += segmentSize)
        {
            var next = new Segments(copy.AsMemory(start, Math.Min(segmentSize, copy.Length - start)), start);
            last.Next = next;
            last = next;
        }
        return new ReadOnlySequence<byte>(first, 0, last, last.Memory.Length);
    }
}
