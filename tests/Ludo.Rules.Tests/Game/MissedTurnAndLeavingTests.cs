/*
 * Checks how a game carries on when a player lets a turn lapse or leaves. MissTurn and Withdraw
 * are called on the game itself with a player id and answer with GameRejection.None when accepted.
 * Both can move the turn on, and Withdraw can also end the game.
 */
using Ludo.Rules.Game;

namespace Ludo.Rules.Tests.Game;

public class MissedTurnAndLeavingTests
{
    [Fact]
    public void A_missed_move_forfeits_the_roll_clears_the_hints_and_passes_the_turn()
    {
        var driver = new GameDriver(0, 1, 2);
        // A six with all tokens in base hints them, so the game waits for a move and there is a
        // roll to forfeit.
        driver.Roll(6);
        Assert.Equal(GamePhase.AwaitingMove, driver.Game.Phase);

        Assert.Equal(GameRejection.None, driver.Game.MissTurn(driver[0].PlayerId));

        Assert.Equal(1, driver.TurnSlot);
        Assert.Equal(GamePhase.AwaitingRoll, driver.Game.Phase);
        Assert.All(driver[0].Tokens, token => Assert.False(token.hint));
        Assert.All(driver[0].Tokens, token => Assert.Equal(0, token.position));
    }

    [Fact]
    public void Only_the_turn_holder_can_miss_its_turn()
    {
        var driver = new GameDriver(0, 2);

        Assert.Equal(GameRejection.NotYourTurn, driver.Game.MissTurn(driver[2].PlayerId));
        Assert.Equal(0, driver.TurnSlot);
    }

    [Fact]
    public void A_player_who_leaves_is_skipped_and_its_tokens_can_no_longer_be_captured()
    {
        // Slot 1's token stands where slot 0's token lands with a 6 from square 1 (square 7, not safe).
        var driver = new GameDriver(0, 1, 2).Place(0, 1).Place(1, 46);

        // Slot 1 leaves while slot 0 holds the turn, so the turn stays where it is.
        Assert.Equal(GameRejection.None, driver.Game.Withdraw(driver[1].PlayerId));
        driver.Roll(6);
        var move = driver.Move(0);

        Assert.Null(move.Captured);
        // The extra roll comes from the six, not from a capture.
        Assert.Equal(TurnOutcome.RollAgain, move.Turn);
        // The game is waiting for a roll here, so a turn can be missed in that phase too; it then
        // goes past slot 1 to slot 2.
        driver.Game.MissTurn(driver[0].PlayerId);
        Assert.Equal(2, driver.TurnSlot);
    }

    [Fact]
    public void The_turn_holder_leaving_passes_the_turn_and_the_last_one_left_ends_the_game()
    {
        var driver = new GameDriver(0, 1, 2);

        driver.Game.Withdraw(driver[0].PlayerId);
        Assert.Equal(1, driver.TurnSlot);
        // Slot 2 does not hold the turn, but its leaving brings the players down to one, which
        // ends the game at once and leaves no turn holder.
        driver.Game.Withdraw(driver[2].PlayerId);

        Assert.Equal(GamePhase.Over, driver.Game.Phase);
        Assert.Null(driver.TurnSlot);
        Assert.Equal(GameRejection.GameOver, driver.Game.Withdraw(driver[1].PlayerId));
    }
}
