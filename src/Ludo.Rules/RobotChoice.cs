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
        Token? leavesBase = null;
        Token? safe = null;
        Token? mostAdvanced = null;
        var candidates = 0;
        for (var t = 0; t < tokens.Count; t++)
        {
            var token = tokens[t];
            if (!IsCandidate(token))
            {
                continue;
            }
            if (token.hintData!.Kills)
            {
                return token;
            }
            candidates++;
            if (token.position == 0)
            {
                leavesBase ??= token;
            }
            if (Token.IsSafe(token.hintData.position))
            {
                safe ??= token;
            }
            if (mostAdvanced is null || token.hintData.position > mostAdvanced.hintData!.position)
            {
                mostAdvanced = token;
            }
        }
        if (candidates == 0)
        {
            return null;
        }
        return leavesBase ?? safe ?? (random.NextUnit() > MostAdvancedThreshold ? mostAdvanced : NthCandidate(tokens, random.Next(candidates)));
    }

    private static bool IsCandidate(Token token) => token.hint && token.hintData is not null;

    private static Token NthCandidate(IReadOnlyList<Token> tokens, int n)
    {
        for (var t = 0; t < tokens.Count; t++)
        {
            if (IsCandidate(tokens[t]) && n-- == 0)
            {
                return tokens[t];
            }
        }
        throw new ArgumentOutOfRangeException(nameof(n));
    }
}
