namespace Ludo.Rules;

/// <summary>The robot player's pick among its hinted tokens.</summary>
public static class RobotChoice
{
    /// <summary>Above this draw the robot moves its most advanced target; at or below it, a random one.</summary>
    public const double MostAdvancedThreshold = 0.4;

    /// <summary>
    /// The first hinted token, in list order, that captures; else one that leaves base; else one that lands
    /// on a safe square; else the one with the furthest target (60 %) or a random one (40 %). Null when no
    /// token is hinted.
    /// </summary>
    public static Token? Choose(IReadOnlyList<Token> tokens, IRandomSource random)
    {
        var candidates = tokens.Where(t => t.hint && t.hintData is not null).ToList();
        if (candidates.Count == 0)
        {
            return null;
        }
        return candidates.Find(t => t.hintData!.Kills)
            ?? candidates.Find(t => t.position == 0)
            ?? candidates.Find(t => Token.IsSafe(t.hintData!.position))
            ?? (random.NextUnit() > MostAdvancedThreshold
                ? MostAdvanced(candidates)
                : candidates[random.Next(candidates.Count)]);
    }

    private static Token MostAdvanced(List<Token> candidates)
    {
        var best = candidates[0];
        foreach (var candidate in candidates)
        {
            if (candidate.hintData!.position > best.hintData!.position)
            {
                best = candidate;
            }
        }
        return best;
    }
}
