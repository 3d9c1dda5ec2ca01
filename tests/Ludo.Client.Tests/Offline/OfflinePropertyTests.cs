/*
 * Lets FsCheck generate games from a seed, a table size and robots or not, and plays each one to
 * its end under a rule checker. The checker must be called in order: before the roll, after it,
 * and around the move if a token is hinted. People's turns are played at once through the service,
 * whereas a robot's turn unfolds over frames, so PlayRobot watches for the roll and the end of the
 * turn to place the same calls.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Ludo.Rules;
using Ludo.Testing.Rules;
using Ludo.Testing;
using Offline;
using Microsoft.Extensions.Logging;
using Platform;
using Platform.Logging;

namespace Ludo.Client.Tests.Offline;

/// <summary>
/// Whole seeded games through the offline table's service, the path the shipped game plays: the player's
/// taps as the token view makes them, and the robots through their own turns on the engine clock.
/// </summary>
[Collection(OfflineServiceCollection.Name)]
public sealed class OfflinePropertyTests
{
    private const int TurnLimit = 20_000;
    private const float Frame = 0.25f;
    /// <summary>
    /// A robot's whole turn, roll and move together, must fit into three normal waits counted in
    /// quarter-second frames.
    /// </summary>
    private const int FramesPerRobotTurn = (int)(3 * RobotPace.NormalWaitSeconds / Frame);

    private static Gen<(int Seed, int Seats, bool Robots)> Games =>
        from seed in Gen.Choose(0, int.MaxValue - 1)
        from seats in Gen.Elements(2, 4)
        from robots in Gen.Elements(false, true)
        select (seed, seats, robots);

    [Property(MaxTest = 30)]
    public Property Offline_games_follow_the_rules_at_every_step() =>
        Prop.ForAll(Games.ToArbitrary(), game => PlayChecked(game.Seed, game.Seats, game.Robots));

    private static void PlayChecked(int seed, int seats, bool robots)
    {
        using var host = new HeadlessHost();
        using var log = Log.BeginCapture();
        var table = new OfflineTable(seats, robots, new SystemRandomSource(seed));
        var robotTurns = new RobotSystem(table.Contexts);
        // The checker gets a function rather than a list, so it can read the seats as they are at
        // the time it asks.
        var checker = new TurnChecker(() => [.. Enumerable.Range(0, seats).Select(s => Seat(table.Seat(s)))]);
        // The seed is altered so that the picks do not start from the same number as the dice.
        var picks = new Random(seed ^ 0x5bd1e995);

        // A turn holder alone is not enough to go on: play also stops when a single seat is
        // unfinished, even if that seat still holds the turn.
        for (var turn = 0; table.TurnHolder is { } player && Unfinished(table, seats) > 1; turn++)
        {
            Assert.True(turn < TurnLimit, $"Game {seed} did not end.");
            // Taken before the roll, since PlayRobot recognises the roll by this count changing.
            var rolls = player.previousDiceNumbers.Present().Value.Count;
            checker.BeforeRoll(Seat(player), player.previousDiceNumbers.Present().Value);
            if (player.isRobot)
            {
                // Starts the robot's turn by hand; the host's frames then carry it on, and Execute
                // is not called here.
                robotTurns.AutoTurn(player);
                PlayRobot(host, robotTurns, player, rolls, checker);
                Assert.Empty(log.At(LogLevel.Error));
                continue;
            }
            OfflineService.Singleton.RollDice(player);
            var hinted = player.ludoTokens.Present().Value.Where(t => t.hint).ToList();
            checker.AfterRoll(Seat(player), player.ludoLastDiceNumber.Present().Value, hinted.Count > 0);
            if (hinted.Count > 0)
            {
                // Must come between the roll and the tap, while the tokens still stand where they
                // were.
                checker.BeforeMove(Seat(player));
                table.Tap(hinted[picks.Next(hinted.Count)].id);
                checker.AfterMove(Seat(player));
            }
        }

        // Robots finishing take no place, so only a table of people is ranked.
        if (!robots)
        {
            checker.AtEnd([.. Enumerable.Range(0, seats).Select(s => table.Seat(s)).Select(e => (e.playerId.Present().Value!, e.winRank.Present().Value, e.isWinner))]);
        }
    }

    /// <summary>Runs the robot's turn frame by frame, checking its roll as soon as it is made and its move once the turn is over.</summary>
    private static void PlayRobot(HeadlessHost host, RobotSystem robots, LudoEntity robot, int rolls, TurnChecker checker)
    {
        var frames = 0;
        // The roll shows up as a change in the number of recorded dice, so the loop stops on the
        // frame that made it.
        while (robot.previousDiceNumbers.Present().Value.Count == rolls)
        {
            Assert.True(++frames < FramesPerRobotTurn && robots.IsPlaying(robot), "The robot did not roll.");
            host.Step(Frame);
        }
        // Read before the next frame, because the move clears the hints.
        var anyHinted = robot.ludoTokens.Present().Value.Any(t => t.hint);
        checker.AfterRoll(Seat(robot), robot.ludoLastDiceNumber.Present().Value, anyHinted);
        if (anyHinted)
        {
            checker.BeforeMove(Seat(robot));
        }
        while (robots.IsPlaying(robot))
        {
            // The frame count carries on from the first loop, so the limit covers the whole turn
            // and not each half.
            Assert.True(++frames < FramesPerRobotTurn, "The robot did not move.");
            host.Step(Frame);
        }
        // Without a hint there was no BeforeMove, so there is no move to compare.
        if (anyHinted)
        {
            checker.AfterMove(Seat(robot));
        }
    }

    private static int Unfinished(OfflineTable table, int seats) => Enumerable.Range(0, seats).Count(s => !table.Seat(s).isWinner);

    /// <summary>
    /// Gathers the player id, slot, tokens and winner flag into the form the checker takes; an
    /// entity lacking one of the first three fails here.
    /// </summary>
    private static TableSeat Seat(LudoEntity entity) =>
        new(entity.playerId.Present().Value!, entity.slot.Present().value, entity.ludoTokens.Present().Value, entity.isWinner);
}
