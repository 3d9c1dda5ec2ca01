using Ludo.Rules;

namespace Ludo.Client.Tests.Offline;

/// <summary>A random source that answers from queues set by the test, and fails loudly on a draw that was not planned.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> _indices = new();
    private readonly Queue<double> _units = new();

    public ScriptedRandom Index(int index)
    {
        _indices.Enqueue(index);
        return this;
    }

    public ScriptedRandom Unit(double unit)
    {
        _units.Enqueue(unit);
        return this;
    }

    public int Next(int maxExclusive)
    {
        var index = _indices.Count > 0 ? _indices.Dequeue() : throw new InvalidOperationException("Unplanned integer draw.");
        return index < maxExclusive ? index : throw new InvalidOperationException($"Planned index {index} is not below {maxExclusive}.");
    }

    public double NextUnit() => _units.Count > 0 ? _units.Dequeue() : throw new InvalidOperationException("Unplanned real draw.");
}
