/*
 * Plays whole hands against a running server and checks what an observing client is told about the
 * chips and the dice. Each test starts its own server, seats the players, runs the countdown and
 * then plays to the result, in that order, because the room variables it reads change between
 * those steps. One test follows the chips from stake to payout; the other recomputes the rolls
 * from the seed shown at the end.
 */
using System.Globalization;
using Ludo.Rules.Dice;
using Ludo.Testing.Server;

namespace Ludo.GameServer.Tests.Tables;

public class TableGameTests
{
    [Theory]
    [InlineData(2, 100)]
    [InlineData(4, 250)]
    public async Task A_public_table_plays_its_hand_to_the_result_and_the_winner_takes_the_whole_pot(int seats, int boot)
    {
        await using var server = await RunningServer.StartAsync(TableGame.Settings());
        await using var game = await TableGame.SeatAsync(server, seats, boot);
        // Taken before the countdown, so the comparison at the end spans the whole hand: chips may
        // change owner, but the totals must not move.
        var before = await game.Pots.TotalsAsync();

        await game.CountDownAsync();
        // Nobody named a character, and every seat is shown with the default one.
        Assert.All(game.Players, player => Assert.Equal("Boy", game.Observer.VariablesOf(player.UserId).GetUtfString("characterName")));
        var room = game.Observer.RoomVariables;
        Assert.Equal(boot * seats, room.GetInt("amount"));
        Assert.Equal(boot, room.GetInt("boot"));
        Assert.Equal(64, room.GetUtfString("diceCommitment")!.Length);
        Assert.Equal("", room.GetUtfString("diceSeed"));
        var result = await game.PlayToResultAsync();

        Assert.True(result.GetBool("game_over"));
        Assert.Equal("Result", room.GetUtfString("gameState"));
        var winners = game.Players.Where(player => game.Observer.VariablesOf(player.UserId).GetBool("winner")).ToList();
        var winner = Assert.Single(winners);
        var winnerVariables = game.Observer.VariablesOf(winner.UserId);
        Assert.Equal(boot * seats, winnerVariables.GetInt("lastWinningAmount"));
        // With 4 seats at 250 the pot is 1000, so the winner ends on 1000 - 250 + 1000 = 1750 and
        // a loser on 750.
        Assert.Equal(1000 - boot + (boot * seats), winnerVariables.GetInt("chips"));
        Assert.All(game.Players.Where(player => player != winner), loser => Assert.Equal(1000 - boot, game.Observer.VariablesOf(loser.UserId).GetInt("chips")));
        // The winner is the one whose four tokens are home.
        var tokens = winnerVariables.GetServerArray("tokens")!;
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(57, tokens.GetServerObject(i)!.GetInt("position")));
        Assert.Equal(before, await game.Pots.TotalsAsync());
        Assert.Empty(await game.Pots.OpenPotsAsync());
    }

    [Fact]
    public async Task Every_roll_of_a_hand_is_the_one_its_revealed_seed_gives_and_the_seed_is_the_one_committed_to()
    {
        await using var server = await RunningServer.StartAsync(TableGame.Settings());
        await using var game = await TableGame.SeatAsync(server, 2);
        await game.CountDownAsync();
        // Read before play, so the seed revealed later is held to a value published while it was
        // still hidden.
        var commitment = game.Observer.RoomVariables.GetUtfString("diceCommitment")!;
        var handId = (long)game.Observer.RoomVariables.GetDouble("handId");

        await game.PlayToResultAsync();

        var seed = Convert.FromHexString(game.Observer.RoomVariables.GetUtfString("diceSeed")!);
        Assert.True(FairDice.MatchesCommitment(seed, commitment));
        // Without a roll the loop below would pass while checking nothing.
        Assert.NotEmpty(game.Rolls);
        for (var i = 0; i < game.Rolls.Count; i++)
        {
            // A roll reads as number:face:allowed values, with numbers counting from 1 without
            // gaps.
            var parts = game.Rolls[i].Roll.Split(':');
            Assert.Equal(i + 1, int.Parse(parts[0], CultureInfo.InvariantCulture));
            Assert.True(FairDice.TryParseAllowed(parts[2], out var allowed));
            Assert.Equal(FairDice.Face(seed, handId, i + 1, allowed), int.Parse(parts[1], CultureInfo.InvariantCulture));
        }
    }
}
