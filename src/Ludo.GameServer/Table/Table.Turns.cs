/*
 * Runs the turns of a running hand: a roll, a move or an expired turn clock is applied to _game,
 * then the outcome is published as seat variables. Roll, Move and TurnTimedOut take _gate
 * themselves, while the helpers rely on their caller holding it. GiveTurn opens each turn by
 * raising _step and arming the timer. The loop ends when a win, or a departure that leaves the
 * game over, reaches FinishHand, which takes the phase out of Running.
 */
using System.Globalization;
using Ludo.Protocol;
using Ludo.Rules;
using Ludo.Rules.Dice;
using Ludo.Rules.Game;

namespace Ludo.GameServer.Table;

public sealed partial class Table
{
    /// <summary>
    /// An accepted roll with a hinted move neither raises _step nor rearms the timer, so the roll
    /// and the move after it share one TurnTime.
    /// </summary>
    internal void Roll(string userId)
    {
        lock (_gate)
        {
            if (!CanPlay(userId, "roll the die", out var seat))
            {
                return;
            }
            var roll = _game!.Roll(userId);
            if (!roll.Accepted)
            {
                Refuse(userId, "roll the die", roll.Rejection.ToString(), Metrics.ServerMetrics.RefusalOf(roll.Rejection));
                return;
            }
            // DueFor restarts the latency measurement, so it runs only once the roll is accepted;
            // a refused command leaves _dueSince alone.
            _metrics.RollApplied(DueFor());
            var player = _game.Find(userId)!;
            seat.DieShown = true;
            SetSeatVariables(seat, new ServerObject()
                .PutBool("enableRoll", false)
                .PutInt("lastDiceNumber", roll.DiceNumber)
                .PutUtfString("diceRoll", string.Create(CultureInfo.InvariantCulture, $"{_dice!.RollCount}:{roll.DiceNumber}:{FairDice.AllowedText(roll.AvailableValues)}"))
                .PutBool("rollDice", true)
                .PutServerArray("tokens", Wire(player.Tokens)));
            // With nothing to move, the turn ends here. "turn" goes false before GiveTurn, because
            // the game may name the same seat again and a later false would cancel its new turn.
            // DieShown stays set for GiveTurn to clear.
            if (!roll.AnyHinted)
            {
                SetSeatVariables(seat, new ServerObject().PutBool("turn", false));
                GiveTurn();
            }
        }
    }

    internal void Move(string userId, int tokenNumber)
    {
        lock (_gate)
        {
            if (!CanPlay(userId, $"move token {tokenNumber}", out var seat))
            {
                return;
            }
            var move = _game!.Move(userId, tokenNumber);
            if (!move.Accepted)
            {
                Refuse(userId, $"move token {tokenNumber}", move.Rejection.ToString(), Metrics.ServerMetrics.RefusalOf(move.Rejection));
                return;
            }
            _metrics.MoveApplied(DueFor());
            seat.DieShown = false;
            SetSeatVariables(seat, new ServerObject()
                .PutBool("turn", false)
                .PutBool("enableRoll", false)
                .PutBool("moveToken", false)
                .PutBool("rollDice", false)
                .PutInt("lastTokenNumber", tokenNumber));
            // The first player home takes the pot and ends the hand.
            var won = move.Place == 1;
            if (won)
            {
                SetSeatVariables(seat, new ServerObject().PutBool("winner", true));
            }
            else
            {
                GiveTurn();
            }
            SetSeatVariables(seat, new ServerObject().PutServerArray("tokens", Wire(_game.Find(userId)!.Tokens)));
            // A captured player who no longer has a seat gets no update.
            if (move.Captured is { } capture && FindSeat(capture.Owner.PlayerId) is { } victim)
            {
                SetSeatVariables(victim, new ServerObject().PutServerArray("tokens", Wire(capture.Owner.Tokens)));
            }
            // A walk is shown once: the next publication of these tokens must not walk them again.
            move.Token!.move = false;
            move.Captured?.Token.move = false;
            // Left until the final tokens are published, since FinishHand moves the phase to
            // Result and starts the payout.
            if (won)
            {
                FinishHand(seat);
            }
        }
    }

    /// <summary>Gives the turn to the game's turn holder and starts its clock. Under the lock.</summary>
    private void GiveTurn()
    {
        var holder = _game!.TurnHolder;
        if (holder is null || FindSeat(holder.PlayerId) is not { } seat)
        {
            return;
        }
        var turn = new ServerObject();
        if (seat.DieShown)
        {
            // The die of a roll that moved nothing is put down now, so the next roll shows again.
            turn.PutBool("rollDice", false);
            seat.DieShown = false;
        }
        // The callback keeps this turn's number. If the timer of step 7 fires but gets the lock
        // after step 8 began, TurnTimedOut sees 7 against 8 and does nothing.
        var step = ++_step;
        _dueSince = _time.GetTimestamp();
        Arm(_settings.TurnTime, () => TurnTimedOut(step));
        SetSeatVariables(seat, turn
            .PutBool("turn", true)
            .PutBool("enableRoll", true)
            .PutInt("turnCount", holder.TurnCount));
    }

    private void TurnTimedOut(long step)
    {
        lock (_gate)
        {
            if (step != _step || _phase != TablePhase.Running || _game?.TurnHolder is not { } holder || FindSeat(holder.PlayerId) is not { } seat)
            {
                return;
            }
            seat.Timeouts++;
            // holder was captured before this call, so the tokens published below are those of the
            // player who missed the turn, whoever holds it next.
            _game.MissTurn(holder.PlayerId);
            _logger.LogInformation("User {User} let turn time run out at {Table} ({Timeouts} of {Max})", seat.UserId, Room.Name, seat.Timeouts, _settings.MaxTimeouts);
            var missed = new ServerObject()
                .PutInt("timeouts", seat.Timeouts)
                .PutBool("turn", false)
                .PutBool("enableRoll", false)
                .PutBool("moveToken", false);
            if (seat.DieShown)
            {
                missed.PutBool("rollDice", false);
                seat.DieShown = false;
            }
            SetSeatVariables(seat, missed.PutServerArray("tokens", Wire(holder.Tokens)));
            // Rolls and moves in between do not reset the count: with a maximum of 3, the third
            // missed turn unseats the player.
            if (seat.Timeouts >= _settings.MaxTimeouts)
            {
                Unseat(seat, timedOut: true);
            }
            // Unseat may have ended the hand through LeaveGame; no turn is given then.
            if (_phase == TablePhase.Running)
            {
                GiveTurn();
            }
        }
    }

    /// <summary>A player left the running hand: out of the game, and the last one left wins. Under the lock.</summary>
    private void LeaveGame(Seat seat)
    {
        var game = _game!;
        // Read before Withdraw, which can change the turn holder. If someone else held the turn,
        // their clock keeps running.
        var wasHolder = game.TurnHolder?.PlayerId == seat.UserId;
        game.Withdraw(seat.UserId);
        if (game.Phase == GamePhase.Over)
        {
            // Unseat has already removed the leaver from _seats. If no remaining seat matches,
            // FinishHand gets null and refunds the pot.
            FinishHand(_seats.Find(other => game.Find(other.UserId) is { HasLeft: false }));
            return;
        }
        if (wasHolder)
        {
            GiveTurn();
        }
    }

    /// <summary>Whether the user may play now; when not, refused and logged.</summary>
    private bool CanPlay(string userId, string what, out Seat seat)
    {
        // On a false return seat may be null, so callers must stop at once. Whose turn it is gets
        // decided by _game, not here.
        seat = FindSeat(userId)!;
        if (seat is null)
        {
            Refuse(userId, what, "not seated at this table", Metrics.CommandRefusal.NotSeated);
            return false;
        }
        if (_phase != TablePhase.Running || _game is null)
        {
            Refuse(userId, what, $"the table is at {_phase}", Metrics.CommandRefusal.WrongTablePhase);
            return false;
        }
        return true;
    }

    /// <summary>How long the step now applied was due; the next step (a move after a roll) is due from now. Under the lock.</summary>
    private TimeSpan DueFor()
    {
        // A turn given at 0 s, rolled at 4 s and moved at 6 s yields 4 s for the roll and 2 s for
        // the move.
        var now = _time.GetTimestamp();
        var due = _time.GetElapsedTime(_dueSince, now);
        _dueSince = now;
        return due;
    }

    /// <summary>
    /// Tokens are converted at the time of the call, which is why Move publishes them before
    /// clearing their move flags.
    /// </summary>
    private static ServerArray Wire(IReadOnlyList<Token> tokens)
    {
        var array = new ServerArray();
        foreach (var token in tokens)
        {
            array.AddServerObject(token.ToServerObject());
        }
        return array;
    }
}
