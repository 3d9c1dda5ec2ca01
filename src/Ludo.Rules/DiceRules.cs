namespace Ludo.Rules;

/// <summary>Which die values a player may roll, and the roll itself.</summary>
public static class DiceRules
{
    public const int Faces = 6;

    /// <summary>The value that brings a token out of base and earns another roll.</summary>
    public const int Six = 6;

    private static readonly IReadOnlyList<int> AllValues = [1, 2, 3, 4, 5, 6];

    /// <summary>
    /// The values the player may roll now, ascending. A value that would stack one of the player's tokens on
    /// another of its tokens on an unsafe square is left out, and so is a third six after two, unless six is
    /// all that is left. When nothing is left, every value is allowed.
    /// </summary>
    /// <param name="tokens">The player's tokens.</param>
    /// <param name="previousDiceNumbers">Every earlier roll of the player in this game, oldest first.</param>
    public static IReadOnlyList<int> AvailableValues(IReadOnlyList<Token> tokens, IReadOnlyList<int> previousDiceNumbers)
    {
        var blocked = StackingBlocks(tokens);
        if (EndsWithTwoSixes(previousDiceNumbers) && HasUnblockedValueOtherThanSix(blocked))
        {
            blocked[Six] = true;
        }

        var values = new List<int>(Faces);
        foreach (var value in AllValues)
        {
            if (!blocked[value])
            {
                values.Add(value);
            }
        }
        return values.Count == 0 ? AllValues : values;
    }

    /// <summary>A uniformly random value among <see cref="AvailableValues"/>.</summary>
    public static int Roll(IReadOnlyList<Token> tokens, IReadOnlyList<int> previousDiceNumbers, IRandomSource random)
    {
        var values = AvailableValues(tokens, previousDiceNumbers);
        return values[random.Next(values.Count)];
    }

    /// <summary>Indexed by die value: true where a token would land exactly on an own token standing on an unsafe square.</summary>
    private static bool[] StackingBlocks(IReadOnlyList<Token> tokens)
    {
        var blocked = new bool[Faces + 1];
        foreach (var mover in tokens)
        {
            if (mover.position < 1 || mover.position >= Token.WonPosition)
            {
                continue;
            }
            foreach (var target in tokens)
            {
                if (target.IsSafePosition() || target.position == 0 || target.position == Token.WonPosition)
                {
                    continue;
                }
                var distance = target.position - mover.position;
                if (distance >= 1 && distance <= Faces)
                {
                    blocked[distance] = true;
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

    private static bool HasUnblockedValueOtherThanSix(bool[] blocked)
    {
        for (var value = 1; value < Six; value++)
        {
            if (!blocked[value])
            {
                return true;
            }
        }
        return false;
    }
}
