namespace Ludo.Rules.Dice;

/// <summary>The random source of one hand: each draw is the hand's next roll of <see cref="FairDice"/>.</summary>
public sealed class FairDiceSource(byte[] seed, long handId) : IRandomSource
{
    private readonly byte[] _seed = seed.Length == FairDice.SeedLength ? seed : throw new ArgumentException("A hand's seed is 32 bytes.", nameof(seed));

    public long HandId { get; } = handId;

    /// <summary>How many rolls have been drawn; the number of the last one.</summary>
    public int RollCount { get; private set; }

    public string Commitment => FairDice.Commitment(_seed);

    /// <summary>The seed as lower-case hex, to publish once the hand is over and never before.</summary>
    public string RevealSeed() => Convert.ToHexStringLower(_seed);

    public int Next(int maxExclusive) => FairDice.DrawIndex(_seed, HandId, ++RollCount, maxExclusive);

    /// <summary>A hand's dice only ever pick among faces; anything else would not be checkable.</summary>
    public double NextUnit() => throw new NotSupportedException("The hand's dice draw only faces.");
}
