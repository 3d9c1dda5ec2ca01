namespace Ludo.Rules;

/// <summary>Where a token lands, what it captures, and the move preview offered to the player.</summary>
public static class MoveRules
{
    /// <summary>The landing square of a token that cannot move with the roll.</summary>
    public const int NoMove = -1;

    /// <summary>
    /// Where a token at <paramref name="position"/> lands with <paramref name="diceNumber"/>: out of base only
    /// with a six, and home only with the exact number; <see cref="NoMove"/> when it cannot move.
    /// </summary>
    public static int LandingPosition(int position, int diceNumber)
    {
        if (position == 0)
        {
            return diceNumber == DiceRules.Six ? 1 : NoMove;
        }
        var landing = position + diceNumber;
        return landing <= Token.WonPosition ? landing : NoMove;
    }

    public static int LandingPosition(Token token, int diceNumber) => LandingPosition(token.position, diceNumber);

    /// <summary>
    /// The first opponent token on the shared-track square <paramref name="globalSquare"/>, searching the seats
    /// in the given order and each seat's tokens in list order; null when there is none. Only one token is
    /// captured per move, so the others on the square stay. Safe squares are not checked here: the caller
    /// does not search for a victim on them.
    /// </summary>
    public static Capture? FindCapture(IReadOnlyList<TableSeat> seats, string moverPlayerId, int globalSquare) =>
        FindVictim(seats, moverPlayerId, globalSquare, out var owner) is { } victim ? new Capture(owner!, victim) : null;

    /// <summary><see cref="FindCapture"/> without the record: the victim, and its owner in <paramref name="owner"/>.</summary>
    public static Token? FindVictim(IReadOnlyList<TableSeat> seats, string moverPlayerId, int globalSquare, out TableSeat? owner)
    {
        for (var s = 0; s < seats.Count; s++)
        {
            var seat = seats[s];
            if (seat.PlayerId == moverPlayerId)
            {
                continue;
            }
            for (var t = 0; t < seat.Tokens.Count; t++)
            {
                var token = seat.Tokens[t];
                if (token.position >= 1 && token.position <= Token.LastTrackPosition
                    && token.GetGlobalPosition(seat.Slot) == globalSquare)
                {
                    owner = seat;
                    return token;
                }
            }
        }
        owner = null;
        return null;
    }

    /// <summary>The capture a move of <paramref name="mover"/>'s token to <paramref name="landing"/> would make; none on a safe square.</summary>
    public static Capture? CaptureAt(IReadOnlyList<TableSeat> seats, TableSeat mover, int landing) =>
        Token.IsSafe(landing) ? null : FindCapture(seats, mover.PlayerId, Token.GlobalPosition(mover.Slot, landing));

    /// <summary>The preview of moving <paramref name="token"/> with <paramref name="diceNumber"/>; null when it cannot move.</summary>
    public static HintData? Preview(IReadOnlyList<TableSeat> seats, TableSeat mover, Token token, int diceNumber)
    {
        var hint = new HintData();
        return FillPreview(seats, mover, token, diceNumber, hint) ? hint : null;
    }

    /// <summary>Writes the preview of <see cref="Preview"/> into <paramref name="hint"/>; false, leaving it as it was, when the token cannot move.</summary>
    public static bool FillPreview(IReadOnlyList<TableSeat> seats, TableSeat mover, Token token, int diceNumber, HintData hint)
    {
        var landing = LandingPosition(token, diceNumber);
        if (landing == NoMove)
        {
            return false;
        }
        hint.position = landing;
        hint.prevPosition = token.position;
        TableSeat? owner = null;
        var victim = Token.IsSafe(landing) ? null : FindVictim(seats, mover.PlayerId, Token.GlobalPosition(mover.Slot, landing), out owner);
        hint.killTokenId = victim?.id ?? HintData.NoKill;
        hint.killPlayerId = owner?.PlayerId ?? string.Empty;
        return true;
    }

    /// <summary>
    /// Marks the mover's tokens that can move with <paramref name="diceNumber"/>, in place: <c>hint</c> on every
    /// token, and a fresh preview on each movable one (a token that cannot move keeps its old preview).
    /// </summary>
    /// <returns>Whether any token can move.</returns>
    public static bool HintTokens(IReadOnlyList<TableSeat> seats, TableSeat mover, int diceNumber) =>
        HintTokens(seats, mover, diceNumber, null);

    /// <summary>
    /// <see cref="HintTokens(IReadOnlyList{TableSeat}, TableSeat, int)"/> that writes each movable token's preview
    /// into <paramref name="previews"/>[token id] instead of a new one, so that a roll allocates nothing. The
    /// caller owns those previews: one kept from an earlier roll changes with the next.
    /// </summary>
    public static bool HintTokens(IReadOnlyList<TableSeat> seats, TableSeat mover, int diceNumber, IReadOnlyList<HintData>? previews)
    {
        var anyHinted = false;
        for (var t = 0; t < mover.Tokens.Count; t++)
        {
            var token = mover.Tokens[t];
            token.hint = LandingPosition(token, diceNumber) != NoMove;
            if (!token.hint)
            {
                continue;
            }
            var preview = previews is null ? new HintData() : previews[token.id];
            FillPreview(seats, mover, token, diceNumber, preview);
            token.hintData = preview;
            anyHinted = true;
        }
        return anyHinted;
    }

    /// <summary>
    /// Carries out a previewed move in place: the token steps to the preview's square and is marked moving,
    /// and a captured token goes back to base, waiting the capturer's step count before it walks.
    /// </summary>
    public static void Apply(Token token, HintData preview, Token? victim)
    {
        token.prevPosition = preview.prevPosition;
        token.position = preview.position;
        token.move = true;
        if (victim is not null)
        {
            SendHome(victim, preview.position - preview.prevPosition);
        }
    }

    /// <summary>Sends a captured token back to base, remembering the square it was captured on.</summary>
    public static void SendHome(Token victim, int delayCount)
    {
        victim.prevPosition = victim.position;
        victim.position = 0;
        victim.delayCount = delayCount;
    }

    public static bool AllHome(IReadOnlyList<Token> tokens)
    {
        for (var t = 0; t < tokens.Count; t++)
        {
            if (tokens[t].position != Token.WonPosition)
            {
                return false;
            }
        }
        return true;
    }
}
