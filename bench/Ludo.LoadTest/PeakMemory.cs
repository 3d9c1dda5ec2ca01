using Ludo.BenchHost;

namespace Ludo.LoadTest;

/// <summary>The largest managed heap seen in the server's samples, and its resident high-water mark.</summary>
internal sealed class PeakMemory
{
    private long _heap;
    private long _resident;

    public long HeapBytes => Interlocked.Read(ref _heap);

    public long ResidentBytes => Interlocked.Read(ref _resident);

    public void Add(ServerMemory sample)
    {
        Interlocked.Exchange(ref _heap, Math.Max(HeapBytes, sample.HeapBytes));
        Interlocked.Exchange(ref _resident, Math.Max(ResidentBytes, sample.PeakResidentBytes));
    }
}
