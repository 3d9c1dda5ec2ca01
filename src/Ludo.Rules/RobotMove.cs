namespace Ludo.Rules;

/// <summary>
/// The robot's own move. Views and animations hold the listed token instances, so the robot never changes
/// them: the moved token and a captured token are each replaced by a changed copy appended at the end of
/// its owner's list. Ids stay the same; only the order of the lists changes.
/// </summary>
public static class RobotMove
{
    private static readonly Func<Token, Token> s_clone = static token => token.Clone();

    /// <summary>
    /// Moves the robot's first token with <paramref name="tokenId"/> by <paramref name="diceNumber"/>, and sends
    /// home the opponent token its preview names, found in <paramref name="victimTokens"/>.
    /// </summary>
    /// <param name="robotTokens">The robot's token list, changed in place.</param>
    /// <param name="victimTokens">The token list of the preview's captured player, changed in place; null when the preview captures nothing or that player is gone.</param>
    /// <returns>False, with nothing changed, when the robot has no such token or it cannot move with this number.</returns>
    /// <remarks>A move allocates only the copies of the tokens it changes.</remarks>
    public static bool TryApply(List<Token> robotTokens, int tokenId, int diceNumber, List<Token>? victimTokens, out RobotMoveResult result) =>
        TryApply(robotTokens, tokenId, diceNumber, victimTokens, s_clone, out result);

    /// <inheritdoc cref="TryApply(List{Token}, int, int, List{Token}?, out RobotMoveResult)"/>
    /// <param name="copyOf">Makes the copy that replaces a token in its list; the token passed in leaves the list.</param>
    public static bool TryApply(List<Token> robotTokens, int tokenId, int diceNumber, List<Token>? victimTokens, Func<Token, Token> copyOf, out RobotMoveResult result)
    {
        ArgumentNullException.ThrowIfNull(copyOf);
        result = default;
        var listed = FirstWithId(robotTokens, tokenId);
        var landing = listed is null ? MoveRules.NoMove : MoveRules.LandingPosition(listed, diceNumber);
        if (listed is null || landing == MoveRules.NoMove)
        {
            return false;
        }

        var moved = copyOf(listed);
        moved.prevPosition = moved.position;
        moved.position = landing;
        moved.hint = false;
        moved.move = true;
        var preview = moved.hintData;

        Token? captured = null;
        if (preview is { Kills: true } && victimTokens is not null && FirstWithId(victimTokens, preview.killTokenId) is { } victim)
        {
            captured = copyOf(victim);
            MoveRules.SendHome(captured, moved.position - moved.prevPosition);
            captured.move = true;
            victimTokens.Remove(victim);
            victimTokens.Add(captured);
        }

        var turn = TurnRules.AfterRobotMove(diceNumber, captured is not null, moved.position);
        foreach (var token in robotTokens)
        {
            token.hint = false;
            token.move = false;
            token.hintData = null;
        }
        robotTokens.Remove(listed);
        robotTokens.Add(moved);
        result = new RobotMoveResult(moved, captured, turn, MoveRules.AllHome(robotTokens));
        return true;
    }

    private static Token? FirstWithId(List<Token> tokens, int id)
    {
        foreach (var token in tokens)
        {
            if (token.id == id)
            {
                return token;
            }
        }
        return null;
    }
}
