/*
 * Replays integers and reals that a test queued through Index and Unit, so code that draws from an
 * IRandomSource runs the same way each time.
 */
using Ludo.Rules;

namespace Ludo.Testing;

/// <summary>A random source that answers from queues set by the test, and fails loudly when a draw was not planned.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    /// <summary>
    /// Kept apart from the reals, so the order between the two kinds is not checked.
    /// </summary>
    private readonly Queue<int> _indices = new();
    private readonly Queue<double> _units = new();

    public ScriptedRandom Index(params int[] indices)
    {
        foreach (var index in indices)
        {
            _indices.Enqueue(index);
        }
        return this;
    }

    public ScriptedRandom Unit(params double[] units)
    {
        foreach (var unit in units)
        {
            _units.Enqueue(unit);
        }
        return this;
    }

    /// <summary>
    /// Lets a test assert that no planned draw was left over.
    /// </summary>
    public bool Exhausted => _indices.Count == 0 && _units.Count == 0;

    public int Next(int maxExclusive)
    {
        var index = _indices.Count > 0 ? _indices.Dequeue() : throw new InvalidOperationException("Unplanned integer draw.");
        // A planned 4 fails for Next(4), which allows up to 3.
        return index < maxExclusive ? index : throw new InvalidOperationException($"Planned index {index} is not below {maxExclusive}.");
    }

    public double NextUnit() => _units.Count > 0 ? _units.Dequeue() : throw new InvalidOperationException("Unplanned real draw.");
}
