namespace Ludo.Rules;

/// <summary>An <see cref="IRandomSource"/> over <see cref="Random"/>; give a seed for a repeatable game.</summary>
public sealed class SystemRandomSource : IRandomSource
{
    private readonly Random _random;

    public SystemRandomSource()
        : this(new Random())
    {
    }

    public SystemRandomSource(int seed)
        : this(new Random(seed))
    {
    }

    public SystemRandomSource(Random random)
    {
        _random = random;
    }

    public int Next(int maxExclusive) => _random.Next(maxExclusive);

    public double NextUnit() => _random.NextDouble();
}
