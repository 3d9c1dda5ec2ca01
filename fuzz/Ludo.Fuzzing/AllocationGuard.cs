namespace Ludo.Fuzzing;

/// <summary>
/// Fails an input that made a reader allocate out of proportion to it: the mark of a length or count field
/// believed before the bytes behind it were seen.
/// </summary>
internal static class AllocationGuard
{
    /// <summary>What any input may take before its size counts: the reader's fixed costs, and a first JIT of a path.</summary>
    private const long FixedBytes = 4 << 20;

    /// <summary>Bytes a reader may allocate per input byte: typed objects, their dictionaries and strings cost tens of times the text.</summary>
    private const long BytesPerInputByte = 1024;

    public static void Run(IFuzzTarget target, ReadOnlySpan<byte> input)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        target.Run(input);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var allowed = FixedBytes + BytesPerInputByte * input.Length;
        if (allocated > allowed)
        {
            throw new FuzzFinding($"{target.Name} allocated {allocated} bytes for {input.Length} input bytes (at most {allowed}).");
        }
    }
}
