namespace Ludo.Testing;

/// <summary>Measures what a steady stretch of frames allocates on the thread that runs it.</summary>
public static class AllocationProbe
{
    /// <summary>
    /// The bytes the current thread allocated while <paramref name="frames"/> ran. Warm the code up before,
    /// so that first-call work (static set-up, pools growing to their size) is not counted.
    /// </summary>
    public static long BytesAllocatedBy(Action frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
