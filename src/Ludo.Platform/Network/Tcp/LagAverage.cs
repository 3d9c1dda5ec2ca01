namespace Platform.Network;

/// <summary>The mean of the last measurements of the lag monitor; the size is set on the main thread, samples come from the network.</summary>
internal sealed class LagAverage
{
    private readonly Lock _gate = new();
    private readonly Queue<int> _samples = new();
    private int _size = 10;

    public void Resize(int size)
    {
        lock (_gate)
        {
            _size = Math.Max(1, size);
            Trim();
        }
    }

    /// <returns>The mean, rounded, of the kept samples with <paramref name="milliseconds"/> added.</returns>
    public int Add(int milliseconds)
    {
        lock (_gate)
        {
            _samples.Enqueue(milliseconds);
            Trim();
            return (int)Math.Round(_samples.Average());
        }
    }

    private void Trim()
    {
        while (_samples.Count > _size)
        {
            _samples.Dequeue();
        }
    }
}
