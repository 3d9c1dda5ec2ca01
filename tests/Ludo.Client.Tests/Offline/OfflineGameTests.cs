/*
 * Plays whole offline games from seeded dice and checks the table after every step. In pass and
 * play the test rolls through the service and taps a random hinted token until nobody holds the
 * turn. Against robots, a headless host moves the clock while the robot system plays three seats
 * and the test plays the user's. The service is a singleton, so the collection keeps tests that
 * share it from running side by side.
 */
using Ludo.Rules;
using Ludo.Testing;
using Microsoft.Extensions.Logging;
using Offline;
using Platform;
using Platform.Logging;

namespace Ludo.Client.Tests.Offline;

/// <summary>Whole offline games through the service and the robot, checked at every step.</summary>
[Collection(OfflineServiceCollection.Name)]
public sealed class OfflineGameTests
{
    [Theory]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 3)]
    [InlineData(4, 4)]
    [InlineData(4, 5)]
    public void Pass_and_play_games_end_with_every_place_given_once(int seats, int seed)
    {
        var table = new OfflineTable(seats, dice: new SystemRandomSource(seed));
        // Seeded like the dice, so a failing game can be replayed from its seed alone.
        var picks = new Random(seed);
        using var log = Log.BeginCapture();

        for (var step = 0; table.TurnHolder is { } player; step++)
        {
            // Bounds the loop, so a turn that never passes fails the test instead of hanging it.
            Assert.True(step < 20_000, "The game did not end.");
            Assert.True(player.isEnableRoll);
            OfflineService.Singleton.RollDice(player);
            var hinted = player.ludoTokens.Present().Value.Where(t => t.hint).ToList();
            // A roll that hints nothing must pass the turn before RollDice returns; otherwise the
            // player keeps it and owes a tap.
            Assert.Equal(hinted.Count > 0, player.isPlayerTurn);
            if (hinted.Count > 0)
            {
                table.Tap(hinted[picks.Next(hinted.Count)].id);
            }
            // The group is empty once the game has ended, hence at most one rather than exactly
            // one.
            Assert.True(table.Contexts.ludo.GetGroup(LudoMatcher.PlayerTurn).count <= 1);
            Assert.All(table.Contexts.ludo.GetGroup(LudoMatcher.Player).GetEntities().SelectMany(e => e.ludoTokens.Present().Value),
                t => Assert.InRange(t.position, 0, Token.WonPosition));
        }

        var places = Enumerable.Range(0, seats).Select(s => table.Seat(s).winRank.Present().Value).Order();
        Assert.Equal(Enumerable.Range(1, seats), places);
        // The last player gets a place but is not a winner: with four seats, places 1 to 4 are
        // given and three seats have won.
        Assert.Equal(seats - 1, Enumerable.Range(0, seats).Count(s => table.Seat(s).isWinner));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void A_game_against_three_robots_runs_on_the_clock_until_a_seat_finishes(int seed)
    {
        using var host = new HeadlessHost();
        var table = new OfflineTable(4, robots: true, dice: new SystemRandomSource(seed));
        var robots = new RobotSystem(table.Contexts);
        var user = table.Seat(0);
        using var log = Log.BeginCapture();

        var frames = 0;
        while (!Enumerable.Range(0, 4).Any(s => table.Seat(s).isWinner))
        {
            Assert.True(++frames < 100_000, "Nobody finished.");
            // The user does at most one thing per frame: roll when allowed, otherwise move the
            // token the robot's own chooser picks. When it picks none, the frame just passes.
            if (user.isPlayerTurn && user.isEnableRoll)
            {
                OfflineService.Singleton.RollDice(user);
            }
            else if (user.isPlayerTurn && OfflineService.Singleton.ChooseBestTokenForRobot(user) is { } choice)
            {
                table.Tap(choice.id);
            }
            // The clock moves first, so the robots act on the new time; each frame is half a
            // second.
            host.Step(0.5f);
            robots.Execute();
            Assert.True(table.Contexts.ludo.GetGroup(LudoMatcher.PlayerTurn).count <= 1);
        }

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
        // Every seat must still have tokens 0 to 3, with none lost or doubled by the moves.
        Assert.All(Enumerable.Range(0, 4), s => Assert.Equal([0, 1, 2, 3], table.Tokens(s).Select(t => t.id).Order()));
        Assert.True(host.Time > 60, "Robots play with pauses, so a whole game takes minutes of engine time.");
    }
}
