namespace Ludo.Rules;

/// <summary>Which die values a player may roll, and the roll itself.</summary>
public static class DiceRules
{
    public const int Faces = 6;

    /// <summary>The value that brings a token out of base and earns another roll.</summary>
    public const int Six = 6;

    private const int AllBlocked = (1 << (Faces + 1)) - 2;
    private const int AllButSixBlocked = AllBlocked & ~(1 << Six);

    // Every answer is one of 64 value sets; sharing them keeps a roll free of allocations.
    private static readonly IReadOnlyList<int>[] s_valuesByBlockedMask = BuildValueSets();

    /// <summary>
    /// The values the player may roll now, ascending. A value that would stack one of the player's tokens on
    /// another of its tokens on an unsafe square is left out, and so is a third six after two, unless six is
    /// all that is left. When nothing is left, every value is allowed.
    /// </summary>
    /// <param name="tokens">The player's tokens.</param>
    /// <param name="previousDiceNumbers">Every earlier roll of the player in this game, oldest first.</param>
    /// <returns>A shared, read-only list.</returns>
    public static IReadOnlyList<int> AvailableValues(IReadOnlyList<Token> tokens, IReadOnlyList<int> previousDiceNumbers)
    {
        var blocked = StackingBlocks(tokens);
        if (EndsWithTwoSixes(previousDiceNumbers) && (blocked & AllButSixBlocked) != AllButSixBlocked)
        {
            blocked |= 1 << Six;
        }
        return s_valuesByBlockedMask[(blocked & AllBlocked) == AllBlocked ? 0 : blocked >> 1];
    }

    /// <summary>A uniformly random value among <see cref="AvailableValues"/>.</summary>
    public static int Roll(IReadOnlyList<Token> tokens, IReadOnlyList<int> previousDiceNumbers, IRandomSource random)
    {
        var values = AvailableValues(tokens, previousDiceNumbers);
        return values[random.Next(values.Count)];
    }

    /// <summary>Bit v set where die value v would put a token exactly on an own token standing on an unsafe square.</summary>
    private static int StackingBlocks(IReadOnlyList<Token> tokens)
    {
        var blocked = 0;
        for (var a = 0; a < tokens.Count; a++)
        {
            var mover = tokens[a].position;
            if (mover < 1 || mover >= Token.WonPosition)
            {
                continue;
            }
            for (var b = 0; b < tokens.Count; b++)
            {
                var target = tokens[b];
                if (target.IsSafePosition() || target.position == 0 || target.position == Token.WonPosition)
                {
                    continue;
                }
                var distance = target.position - mover;
                if (distance >= 1 && distance <= Faces)
                {
                    blocked |= 1 << distance;
                }
            }
        }
        return blocked;
    }

    private static bool EndsWithTwoSixes(IReadOnlyList<int> previousDiceNumbers)
    {
        var count = previousDiceNumbers.Count;
        return count >= 2 && previousDiceNumbers[count - 1] == Six && previousDiceNumbers[count - 2] == Six;
    }

    /// <summary>Index m holds the values whose bit (value − 1) is clear in m.</summary>
    private static IReadOnlyList<int>[] BuildValueSets()
    {
        var sets = new IReadOnlyList<int>[1 << Faces];
        for (var mask = 0; mask < sets.Length; mask++)
        {
            sets[mask] = Array.AsReadOnly(Enumerable.Range(1, Faces).Where(v => (mask & (1 << (v - 1))) == 0).ToArray());
        }
        return sets;
    }
}
