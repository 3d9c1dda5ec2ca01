/*
 * Plays whole games through LudoGame and checks who holds the turn, which requests are refused and
 * how places are given. GameDriver seats the listed slots, puts tokens on chosen squares and feeds
 * in the dice values, while its Roll and Move act for whoever holds the turn. Tests that need a
 * particular player to ask call driver.Game directly with an id such as "p0". A roll comes before
 * a move, and a roll that no token can use passes the turn without one.
 */
using Ludo.Rules;
using Ludo.Rules.Game;

namespace Ludo.Rules.Tests.Game;

public class LudoGameTests
{
    [Fact]
    public void The_first_seat_starts_and_a_useless_roll_passes_the_turn()
    {
        // Seats are listed out of slot order, so slot 1 following slot 0 shows that the turn goes
        // by slot and not by seating.
        var driver = new GameDriver(0, 2, 1, 3);
        Assert.Equal(0, driver.TurnSlot);

        var roll = driver.Roll(3);

        Assert.False(roll.AnyHinted);
        Assert.Equal(1, driver.TurnSlot);
        Assert.Equal(GamePhase.AwaitingRoll, driver.Game.Phase);
        // The count rises when a turn is handed out, not when it ends: the opening turn leaves
        // slot 0 at 0, and slot 1 has 1 as soon as it may roll.
        Assert.Equal(0, driver[0].TurnCount);
        Assert.Equal(1, driver[1].TurnCount);
        Assert.Equal([3], driver[0].PreviousDiceNumbers);
    }

    [Fact]
    public void Four_seats_play_in_ascending_slot_order_and_two_seats_alternate()
    {
        var four = new GameDriver(0, 2, 1, 3);
        var order = new List<int?>();
        // With all tokens in base a 2 is useless, so each roll alone moves the turn on; the fifth
        // shows the wrap from slot 3 to 0 and on to 1.
        for (var i = 0; i < 5; i++)
        {
            four.Roll(2);
            order.Add(four.TurnSlot);
        }
        Assert.Equal([1, 2, 3, 0, 1], order);

        var two = new GameDriver(0, 2);
        two.Roll(2);
        Assert.Equal(2, two.TurnSlot);
        two.Roll(2);
        Assert.Equal(0, two.TurnSlot);
    }

    [Fact]
    public void An_unusable_six_passes_the_turn()
    {
        // 55 + 6 = 61 overshoots 57 and the other tokens are home. A six earns another roll only
        // through a move, so this one is lost.
        var driver = new GameDriver(0, 2).Place(0, 55, 57, 57, 57);

        Assert.False(driver.Roll(6).AnyHinted);
        Assert.Equal(2, driver.TurnSlot);
    }

    [Fact]
    public void A_six_without_capture_gives_another_roll()
    {
        var driver = new GameDriver(0, 2);
        driver.Roll(6);

        var move = driver.Move(0);

        Assert.Equal(TurnOutcome.RollAgain, move.Turn);
        Assert.Equal(0, driver.TurnSlot);
        // Rolling again counts as a new turn for the same player, so the count goes from 0 to 1.
        Assert.Equal(1, driver[0].TurnCount);
        Assert.Equal((1, 0, true, false, null), (move.Token!.position, move.Token.prevPosition, move.Token.move, move.Token.hint, move.Token.hintData));
    }

    [Fact]
    public void A_capture_gives_another_roll_and_sends_the_victim_home_after_the_steps()
    {
        // Slot 1's square 12 is global 12 + 13 = 25, where slot 0 lands with 20 + 5. The roll is
        // not a six, so only the capture can earn the extra roll.
        var driver = new GameDriver(0, 1).Place(0, 20).Place(1, 12);
        driver.Roll(5);

        var move = driver.Move(0);

        Assert.Equal(TurnOutcome.RollAgain, move.Turn);
        Assert.Same(driver[1].Tokens[0], move.Captured!.Token);
        Assert.Equal((0, 12, 5), (driver[1].Tokens[0].position, driver[1].Tokens[0].prevPosition, driver[1].Tokens[0].delayCount));
        Assert.Equal(0, driver.TurnSlot);
    }

    [Fact]
    public void Bringing_a_token_home_gives_another_roll_but_finishing_does_not()
    {
        // 54 + 3 = 57 brings one token home and keeps the turn; then 55 + 2 = 57 brings the last
        // one home, and finishing outweighs that reward. Two players remain, so the game goes on.
        var driver = new GameDriver(0, 1, 2).Place(0, 54, 55, 57, 57);
        driver.Roll(3);
        Assert.Equal(TurnOutcome.RollAgain, driver.Move(0).Turn);

        driver.Roll(2);
        var last = driver.Move(1);

        Assert.Equal(TurnOutcome.NextPlayer, last.Turn);
        Assert.Equal(1, last.Place);
        Assert.True(driver[0].IsWinner);
        Assert.Equal(1, driver.TurnSlot);
    }

    [Fact]
    public void Winners_are_skipped_and_places_follow_finishing_order_until_one_player_is_left()
    {
        var driver = new GameDriver(0, 1, 2).Place(1, 56, 57, 57, 57).Place(2, 56, 57, 57, 57);
        // Slot 0 has every token in base and wastes its 2, which hands the turn to slot 1, one
        // step from finishing.
        driver.Roll(2);
        driver.Roll(1);
        Assert.Equal(1, driver.Move(0).Place);
        Assert.Equal(2, driver.TurnSlot);

        var last = driver.Roll(1);
        var move = driver.Move(0);

        Assert.True(last.AnyHinted);
        Assert.Equal(TurnOutcome.GameOver, move.Turn);
        Assert.Equal(GamePhase.Over, driver.Game.Phase);
        Assert.Null(driver.Game.TurnHolder);
        // Slot 0 never finished, yet it gets rank 3 as the only player left when the game ends.
        Assert.Equal([3, 1, 2], driver.Game.Players.Select(p => p.WinRank));
        Assert.Equal(GameRejection.GameOver, driver.Game.Roll("p0").Rejection);
    }

    [Fact]
    public void Requests_out_of_turn_or_order_are_refused_without_changing_anything()
    {
        var driver = new GameDriver(0, 2).Place(0, 10, 20);

        Assert.Equal(GameRejection.NotYourTurn, driver.Game.Roll("p2").Rejection);
        Assert.Equal(GameRejection.UnknownPlayer, driver.Game.Roll("nobody").Rejection);
        Assert.Equal(GameRejection.NotTimeToMove, driver.Game.Move("p0", 0).Rejection);
        // A 4 hints the tokens at 10 and 20 only. Token 2 is in base and token 9 does not exist,
        // and both are refused with the same reason.
        driver.Roll(4);
        Assert.Equal(GameRejection.NotTimeToRoll, driver.Game.Roll("p0").Rejection);
        Assert.Equal(GameRejection.TokenNotHinted, driver.Game.Move("p0", 2).Rejection);
        Assert.Equal(GameRejection.TokenNotHinted, driver.Game.Move("p0", 9).Rejection);
        Assert.Equal(GameRejection.NotYourTurn, driver.Game.Move("p2", 0).Rejection);

        Assert.Equal(GamePhase.AwaitingMove, driver.Game.Phase);
        Assert.Equal(0, driver.TurnSlot);
        Assert.Equal([10, 20, 0, 0], driver[0].Tokens.Select(t => t.position));
        Assert.Equal([4], driver[0].PreviousDiceNumbers);
        // The move is still accepted, so the refused requests left the hints in place.
        Assert.True(driver.Move(1).Accepted);
    }

    [Fact]
    public void Two_sixes_rule_out_a_third_even_across_turns()
    {
        // 52 + 6 = 58 overshoots, so each six passes the turn. Slot 0's own history is still [6,
        // 6] at its third roll, whatever slot 2 rolled between.
        var driver = new GameDriver(0, 2).Place(0, 52, 57, 57, 57);
        driver.Roll(6);
        driver.Roll(2);
        driver.Roll(6);
        driver.Roll(2);

        var third = driver.Roll(5);

        Assert.Equal([1, 2, 3, 4, 5], third.AvailableValues);
    }

    /// <summary>
    /// The cases are too few seats, slot 0 taken twice, and slot 4 outside the range 0 to 3. The
    /// Guid keeps player ids distinct, so a repeated id cannot be the reason for the refusal.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 0, 1, 2, 3, 0 })]
    [InlineData(new[] { 0, 4 })]
    public void Bad_seatings_are_refused(int[] slots)
    {
        Assert.Throws<ArgumentException>(() => new LudoGame([.. slots.Select(s => ($"p{s}-{Guid.NewGuid()}", s))], new SystemRandomSource(1)));
    }
}
