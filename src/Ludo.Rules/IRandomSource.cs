namespace Ludo.Rules;

/// <summary>The randomness the rules draw on, passed in so that tests and simulations can seed it.</summary>
public interface IRandomSource
{
    /// <summary>A uniformly random integer from 0 to <paramref name="maxExclusive"/> − 1.</summary>
    int Next(int maxExclusive);

    /// <summary>A uniformly random real number from 0 to 1.</summary>
    double NextUnit();
}
