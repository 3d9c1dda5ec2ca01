namespace Ludo;

public enum DiceVerdictKind
{
    /// <summary>Every roll of the hand was seen and matches the revealed seed and the rules.</summary>
    Verified,

    /// <summary>Nothing contradicts the seed, but the hand cannot be checked whole (rolls missed, no seed yet).</summary>
    NotCheckable,

    /// <summary>A roll, the seed or the commitment does not hold: the dice were not what the server promised.</summary>
    Mismatch,
}

/// <summary>What the check of a hand's dice found, with the line the result dialog shows for it.</summary>
/// <param name="FailedRoll">The number of the first roll that failed; null when no single roll did.</param>
public sealed record DiceVerdict(DiceVerdictKind Kind, string Line, int? FailedRoll = null);
